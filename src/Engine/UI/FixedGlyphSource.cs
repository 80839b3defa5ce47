namespace Engine.UI;

/// <summary>Fixed metrics for headless runs: every glyph half as wide as it is tall.</summary>
public sealed class FixedGlyphSource : IGlyphSource
{
    public (float ascent, float lineHeight) LineMetrics(int pixelSize) => (pixelSize * 0.8f, pixelSize * 1.2f);

    public bool TryGetGlyph(char c, int pixelSize, out Glyph glyph)
    {
        glyph = new Glyph { Advance = pixelSize * 0.55f, Size = c == ' ' ? Vector2.Zero : new Vector2(pixelSize * 0.5f, pixelSize * 0.7f), UvMin = Vector2.Zero, UvMax = Vector2.One };
        return true;
    }

    public Texture2D Atlas(int pixelSize) => Texture2D.White;
}
