namespace Engine.UI;

/// <summary>Glyph metrics and atlases of a font at pixel sizes. The window rasterises a real font; headless runs use fixed metrics.</summary>
public interface IGlyphSource
{
    /// <summary>Ascent above the baseline and the distance between lines, pixels.</summary>
    (float ascent, float lineHeight) LineMetrics(int pixelSize);
    bool TryGetGlyph(char c, int pixelSize, out Glyph glyph);
    Texture2D Atlas(int pixelSize);
}
