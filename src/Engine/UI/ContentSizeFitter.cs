namespace Engine.UI;

/// <summary>Whether a fitter leaves an axis alone or sizes it to what the object holds.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to what it holds: a layout group's children or a text's lines.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    protected override void OnEnable() => RectTransform.MarkLayoutChanged();
    protected override void OnDisable() => RectTransform.MarkLayoutChanged();

    FitMode horizontalFit;
    public FitMode HorizontalFit { get => horizontalFit; set => LayoutUtility.Set(ref horizontalFit, value); }
    FitMode verticalFit;
    public FitMode VerticalFit { get => verticalFit; set => LayoutUtility.Set(ref verticalFit, value); }

    internal void Fit()
    {
        if (Transform is not RectTransform rt) return;
        var size = rt.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize && LayoutUtility.ContentPreferred(rt, 0) is var w and >= 0f) size.X = w - (rt.AnchorMax.X - rt.AnchorMin.X) * ParentSize(rt).X;
        if (VerticalFit == FitMode.PreferredSize && LayoutUtility.ContentPreferred(rt, 1) is var h and >= 0f) size.Y = h - (rt.AnchorMax.Y - rt.AnchorMin.Y) * ParentSize(rt).Y;
        rt.SizeDelta = size;
    }

    static Vector2 ParentSize(RectTransform rt) => rt.ParentRect?.Size ?? Vector2.Zero;
}
