namespace Engine.UI;

/// <summary>What a child asks of the layout group it is in; a negative value means "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    protected override void OnEnable() => RectTransform.MarkLayoutChanged();
    protected override void OnDisable() => RectTransform.MarkLayoutChanged();

    bool ignoreLayout;
    public bool IgnoreLayout { get => ignoreLayout; set => LayoutUtility.Set(ref ignoreLayout, value); }
    float preferredWidth = -1f;
    public float PreferredWidth { get => preferredWidth; set => LayoutUtility.Set(ref preferredWidth, value); }
    float preferredHeight = -1f;
    public float PreferredHeight { get => preferredHeight; set => LayoutUtility.Set(ref preferredHeight, value); }
    float flexibleWidth = -1f;
    /// <summary>Share of the space left over that this child takes (with controlled sizes).</summary>
    public float FlexibleWidth { get => flexibleWidth; set => LayoutUtility.Set(ref flexibleWidth, value); }
    float flexibleHeight = -1f;
    public float FlexibleHeight { get => flexibleHeight; set => LayoutUtility.Set(ref flexibleHeight, value); }
}
