using DorivIriver.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace DorivIriver.Korvath;

/// <summary>Blinks a model toward a colour and back, as a hit does.</summary>
public abstract class RendererColorAnimator : Behaviour
{
    /// <summary>Starts one blink (toward the colour, then back).</summary>
    public abstract void Play();

    /// <summary>Ends any blink and puts the rest colours back.</summary>
    public abstract void Stop();
}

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

/// <summary>
/// Blinks per-renderer overrides held by <see cref="ColorPropertyBlockHandler"/>s, so only this model blinks and no
/// material is copied.
/// </summary>
public class RendererPropBlockColorAnimator : RendererColorAnimator
{
    /// <summary>The handlers animated; collected from the renderers below on creation when left empty.</summary>
    public List<ColorPropertyBlockHandler> ColorHandlers = new();
    /// <summary>Only material slots with one of these shaders are tinted.</summary>
    public List<Shader> TargetShaders = new();
    public Color TargetColor = new(1f, 1f, 1f, 120f / 255f);
    public float MinCooldown = 0.1f;
    /// <summary>One half of a blink; a whole blink lasts twice this.</summary>
    public float Duration = 0.15f;
    public Ease Curve = Ease.InOutSine;

    float lastPlayTime;
    readonly List<Color> defaultColors = new();

    /// <summary>
    /// Rebuilds the handlers from the renderers below: every slot of a target shader gets listed on its renderer's
    /// handler (added when missing), and every such handler is animated.
    /// </summary>
    public void CollectHandlers()
    {
        foreach (var h in SceneObject.GetComponentsInChildren<ColorPropertyBlockHandler>(true)) h.MaterialIndices.Clear();
        ColorHandlers.Clear();
        foreach (var rend in SceneObject.GetComponentsInChildren<Renderer>(true))
        {
            var mats = rend.SharedMaterials;
            for (int i = 0; i < mats.Length; i++)
            {
                if (!TargetShaders.Contains(mats[i].Shader)) continue;
                var handler = rend.GetOrAddComponent<ColorPropertyBlockHandler>();
                if (!handler.MaterialIndices.Contains(i)) handler.MaterialIndices.Add(i);
                if (!ColorHandlers.Contains(handler)) ColorHandlers.Add(handler);
            }
        }
    }

    protected override void Awake()
    {
        if (ColorHandlers.Count == 0) CollectHandlers();
    }

    protected override void OnEnable()
    {
        defaultColors.Clear();
        foreach (var h in ColorHandlers) defaultColors.Add(h != null ? h.Color : default);
    }

    protected override void OnDisable() => Stop();

    public override void Play()
    {
        float now = Time.GameTime;
        if (now < lastPlayTime + MinCooldown) return;
        lastPlayTime = now;
        Stop();
        foreach (var handler in ColorHandlers)
        {
            if (!handler.Exists()) continue;
            Tween.To(handler.ColorGetter, handler.ColorSetter, TargetColor, Duration)
                .SetEase(Curve)
                .SetLoops(2, LoopType.Yoyo)
                .SetTarget(handler);
        }
    }

    public override void Stop()
    {
        for (int i = 0; i < ColorHandlers.Count; i++)
        {
            var h = ColorHandlers[i];
            if (!h.Exists()) continue;
            Tween.Rewind(h);
            Tween.Kill(h);
            if (i < defaultColors.Count) h.Color = defaultColors[i];
        }
    }
}

/// <summary>
/// Writes one colour into its renderer's property block every frame: the whole renderer, or only the listed
/// material slots. One block, made once and reused.
/// </summary>
public class ColorPropertyBlockHandler : Behaviour
{
    public Color Color = ShaderProperties.NoOverride;
    public string ColorParamName = ShaderProperties.ColorOverride;
    /// <summary>Material slots to write; empty: the whole-renderer block.</summary>
    public List<int> MaterialIndices = new();

    Renderer? rend;
    MaterialPropertyBlock? propBlock;
    Func<Color>? getter;
    Action<Color>? setter;

    // Made once, so a blink on every hit allocates no new delegates for the colour.
    internal Func<Color> ColorGetter => getter ??= () => Color;
    internal Action<Color> ColorSetter => setter ??= c => Color = c;

    // Made as the model is built, not at its first hit in a fight.
    protected override void Awake() { _ = ColorGetter; _ = ColorSetter; }

    // After the tweens of this frame have moved the colour, so the frame drawn shows it.
    protected override void LateUpdate() => Apply();

    /// <summary>Writes <see cref="Color"/> now.</summary>
    public void Apply()
    {
        propBlock ??= new MaterialPropertyBlock();
        if (!rend.Exists()) rend = GetComponent<Renderer>();
        if (rend == null) return;
        if (MaterialIndices.Count == 0)
        {
            rend.GetPropertyBlock(propBlock);
            propBlock.SetColor(ColorParamName, Color);
            rend.SetPropertyBlock(propBlock);
            return;
        }
        foreach (int slot in MaterialIndices)
        {
            if (slot < 0) continue;
            rend.GetPropertyBlock(propBlock, slot);
            propBlock.SetColor(ColorParamName, Color);
            rend.SetPropertyBlock(propBlock, slot);
        }
    }
}
