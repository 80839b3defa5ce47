using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>
/// Writes one colour into its renderer's property block every frame: the whole renderer, or only the listed
/// material slots. One block, made once and reused; a colour the renderer already holds is not written again.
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
            // most frames nothing has moved the colour: copying the block out and back would change nothing
            if (rend.HoldsColor(ColorParamName, Color)) return;
            rend.GetPropertyBlock(propBlock);
            propBlock.SetColor(ColorParamName, Color);
            rend.SetPropertyBlock(propBlock);
            return;
        }
        foreach (int slot in MaterialIndices)
        {
            if (slot < 0 || rend.HoldsColor(ColorParamName, Color, slot)) continue;
            rend.GetPropertyBlock(propBlock, slot);
            propBlock.SetColor(ColorParamName, Color);
            rend.SetPropertyBlock(propBlock, slot);
        }
    }
}
