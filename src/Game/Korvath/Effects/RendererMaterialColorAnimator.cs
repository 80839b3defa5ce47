using Engine.Rendering;
using Engine.Tweening;

namespace DorivIriver.Korvath;

/// <summary>
/// Blinks the shared materials themselves: every object using one of them blinks too. Cheap when a material
/// belongs to one model only; otherwise use <see cref="RendererPropBlockColorAnimator"/>.
/// </summary>
public class RendererMaterialColorAnimator : RendererColorAnimator
{
    /// <summary>Roots whose renderers are searched for materials.</summary>
    public List<Transform> Views = new();
    /// <summary>The materials animated; collected from <see cref="Views"/> on creation when left empty.</summary>
    public List<Material> Mats = new();
    /// <summary>Only materials with one of these shaders are animated.</summary>
    public List<Shader> TargetShaders = new();
    public string ParamName = ShaderProperties.ColorOverride;
    public Color TargetColor = new(1f, 1f, 1f, 120f / 255f);
    public float MinCooldown = 0.1f;
    /// <summary>One half of a blink; a whole blink lasts twice this.</summary>
    public float Duration = 0.15f;
    public Ease Curve = Ease.InOutSine;

    float lastPlayTime;
    readonly List<Color> defaultColors = new();

    /// <summary>Fills <see cref="Mats"/> from the renderers below <see cref="Views"/>: each material of a target shader once, in the order found.</summary>
    public void CollectMaterials()
    {
        Mats.Clear();
        foreach (var view in Views)
        {
            if (!view.Exists()) continue;
            foreach (var rend in view.SceneObject.GetComponentsInChildren<Renderer>(true))
                foreach (var mat in rend.SharedMaterials)
                    if (TargetShaders.Contains(mat.Shader) && !Mats.Contains(mat)) Mats.Add(mat);
        }
    }

    protected override void Awake()
    {
        if (Mats.Count == 0) CollectMaterials();
    }

    protected override void OnEnable()
    {
        defaultColors.Clear();
        foreach (var mat in Mats) defaultColors.Add(mat != null ? mat.GetColor(ParamName) : default);
    }

    protected override void OnDisable() => Stop();

    public override void Play()
    {
        float now = Time.GameTime;
        if (now < lastPlayTime + MinCooldown) return;
        lastPlayTime = now;
        Stop();
        foreach (var mat in Mats)
        {
            if (mat == null) continue;
            var m = mat;
            string param = ParamName;
            Tween.To(() => m.GetColor(param), c => m.SetColor(param, c), TargetColor, Duration)
                .SetEase(Curve)
                .SetLoops(2, LoopType.Yoyo)
                .SetTarget(m);
        }
    }

    public override void Stop()
    {
        for (int i = 0; i < Mats.Count; i++)
        {
            var mat = Mats[i];
            if (mat == null) continue;
            Tween.Rewind(mat);
            Tween.Kill(mat);
            // Materials added after the component was enabled have no rest colour recorded: leave them as they are.
            if (i < defaultColors.Count) mat.SetColor(ParamName, defaultColors[i]);
        }
    }
}
