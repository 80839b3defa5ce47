using Engine.Rendering;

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
    public string ParamName = ShaderProperties.ColorOverride;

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

    public override void Play()
    {
        if (!TakeCooldown()) return;
        Stop();
        foreach (var mat in Mats)
        {
            if (mat == null) continue;
            var m = mat;
            string param = ParamName;
            Blink(() => m.GetColor(param), c => m.SetColor(param, c), m);
        }
    }

    public override void Stop()
    {
        for (int i = 0; i < Mats.Count; i++)
        {
            var mat = Mats[i];
            if (mat == null) continue;
            EndBlink(mat);
            // Materials added after the component was enabled have no rest colour recorded: leave them as they are.
            if (i < defaultColors.Count) mat.SetColor(ParamName, defaultColors[i]);
        }
    }
}
