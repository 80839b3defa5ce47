using Engine.UI;

namespace DorivIriver.Core;

/// <summary>
/// Shrinks a panel evenly, never past its own size, so it stays inside its parent's rectangle with a margin:
/// a card designed for a tall screen still fits a short window or a large interface scale. On a stretched
/// wrapper with <see cref="Content"/> set, the wrapper is scaled for the content's size, which leaves the
/// content's own scale to its animations. It never moves anything.
/// </summary>
public class FitInParent : Behaviour
{
    /// <summary>The panel measured; this object's own rectangle when not set.</summary>
    public RectTransform? Content;

    /// <summary>Share of the parent's width and height left free around the panel.</summary>
    public float Margin = 0.02f;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Sets the panel's scale for the parent's size now.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt || rt.ParentRect is not { } parent) return;
        var own = Content.Exists() ? Content!.Size : rt.Size;
        var room = parent.Size * (1f - 2f * Margin);
        if (own.X <= 0f || own.Y <= 0f || room.X <= 0f || room.Y <= 0f) return;
        float s = MathF.Min(1f, MathF.Min(room.X / own.X, room.Y / own.Y));
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
