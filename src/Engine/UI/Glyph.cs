namespace Engine.UI;

/// <summary>One glyph at one pixel size: where it sits on the pen line, how far the pen moves, where it is in the atlas.</summary>
public struct Glyph
{
    /// <summary>Offset of the glyph box's lower-left corner from the pen position on the baseline, pixels (y up).</summary>
    public Vector2 Offset;
    public Vector2 Size;
    public float Advance;
    /// <summary>Atlas rectangle in 0 … 1, origin at the atlas's bottom-left.</summary>
    public Vector2 UvMin, UvMax;
}
