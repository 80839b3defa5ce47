namespace Engine.UI;

/// <summary>A font: a name and its glyph source.</summary>
public sealed class Font
{
    public Font(string name, IGlyphSource glyphs) { Name = name; Glyphs = glyphs; }
    public string Name { get; }
    public IGlyphSource Glyphs { get; set; }

    /// <summary>The font used when a text names none; the window replaces its glyph source with the shipped font.</summary>
    public static Font Default { get; } = new("default", new FixedGlyphSource());
}
