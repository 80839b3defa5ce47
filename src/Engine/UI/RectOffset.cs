/*
 * Keeps four margins that mark the layout changed when edited, so a group's padding can be altered
 * in place.
 */
namespace Engine.UI;

/// <summary>Inner margins of a layout group, canvas units.</summary>
public sealed class RectOffset
{
    float left, right, top, bottom;
    public RectOffset() { }
    /// <summary>
    /// Writes the fields directly, marking nothing; assigning the new object to a group's Padding
    /// does that.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public float Left { get => left; set => Set(ref left, value); }
    public float Right { get => right; set => Set(ref right, value); }
    public float Top { get => top; set => Set(ref top, value); }
    public float Bottom { get => bottom; set => Set(ref bottom, value); }
    static void Set(ref float field, float value) { if (field != value) { field = value; RectTransform.MarkLayoutChanged(); } }
    /// <summary>
    /// Left 10 and right 20 leave 170 of a 200-wide group.
    /// </summary>
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
