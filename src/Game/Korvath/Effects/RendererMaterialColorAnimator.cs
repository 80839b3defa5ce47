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

    // each material's reading and writing of the colour, made once rather than at every blink
    readonly List<(Material Mat, string Param, Func<Color> Get, Action<Color> Set)> access = new();

    protected override void OnEnable()
    {
        defaultColors.Clear();
        foreach (var mat in Mats) defaultColors.Add(mat != null ? mat.GetColor(ParamName) : default);
        for (int i = 0; i < Mats.Count; i++) if (Mats[i] != null) Access(i);
    }

    public override void Play()
    {
        if (!TakeCooldown()) return;
        Stop();
        for (int i = 0; i < Mats.Count; i++)
        {
            var mat = Mats[i];
            if (mat == null) continue;
            var (_, _, get, set) = Access(i);
            Blink(get, set, mat);
        }
    }

    (Material Mat, string Param, Func<Color> Get, Action<Color> Set) Access(int i)
    {
        var m = Mats[i];
        while (access.Count <= i) access.Add(default);
        var a = access[i];
        if (!ReferenceEquals(a.Mat, m) || !string.Equals(a.Param, ParamName, StringComparison.Ordinal)) access[i] = a = MakeAccess(m, ParamName);
        return a;
    }

    // apart, so the closure is made only when the pair is
    static (Material, string, Func<Color>, Action<Color>) MakeAccess(Material m, string param)
        => (m, param, () => m.GetColor(param), c => m.SetColor(param, c));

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
