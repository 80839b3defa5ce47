using Engine.UI;

/// <summary>Fits its rectangle to the safe area by its anchors, optionally down to the bottom edge or over the full width.</summary>
public class SafeAreaFitter : SafeAreaBaseBehaviour
{
    /// <summary>Raised after every refit.</summary>
    public event Action? Refreshed;

    public bool ignoreBottom;
    public bool ignoreSides;
    /// <summary>The lower-left anchor is never greater than this, per axis.</summary>
    public Vector2 minAnchorRestriction = new(0f, 1f);
    /// <summary>The upper-right anchor is never less than this, per axis.</summary>
    public Vector2 maxAnchorRestriction = new(1f, 0f);

    public override void Refresh()
    {
        var r = GetSafeArea();
        float width = Math.Max(1, Screen.Width), height = Math.Max(1, Screen.Height);
        if (ignoreBottom) r = new Rect(r.X, 0f, r.Width, r.Height + r.Y);
        if (ignoreSides) r = new Rect(0f, r.Y, Screen.Width, r.Height);
        var anchorMin = new Vector2(MathF.Min(r.X / width, minAnchorRestriction.X), MathF.Min(r.Y / height, minAnchorRestriction.Y));
        var anchorMax = new Vector2(MathF.Max((r.X + r.Width) / width, maxAnchorRestriction.X), MathF.Max((r.Y + r.Height) / height, maxAnchorRestriction.Y));
        RectTransform.AnchorMin = anchorMin;
        RectTransform.AnchorMax = anchorMax;
        Refreshed?.Invoke();
    }
}
