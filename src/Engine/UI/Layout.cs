namespace Engine.UI;

/// <summary>Inner margins of a layout group, canvas units.</summary>
public sealed class RectOffset
{
    float left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public float Left { get => left; set => Set(ref left, value); }
    public float Right { get => right; set => Set(ref right, value); }
    public float Top { get => top; set => Set(ref top, value); }
    public float Bottom { get => bottom; set => Set(ref bottom, value); }
    static void Set(ref float field, float value) { if (field != value) { field = value; RectTransform.MarkLayoutChanged(); } }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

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

/// <summary>
/// Places its active children in a row or a column with padding and spacing, aligned, and optionally sets their
/// sizes. Laid out by the interface module after the frame's updates; a child is only written when its placement
/// actually changes, so unchanged texts are not laid out again.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    readonly List<RectTransform> children = new(8);

    RectOffset padding = new();
    public RectOffset Padding { get => padding; set => LayoutUtility.Set(ref padding, value); }
    float spacing;
    public float Spacing { get => spacing; set => LayoutUtility.Set(ref spacing, value); }
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    public TextAnchor ChildAlignment { get => childAlignment; set => LayoutUtility.Set(ref childAlignment, value); }
    bool childControlWidth;
    /// <summary>The group sets its children's widths (preferred width, plus a share of what is left when expanding).</summary>
    public bool ChildControlWidth { get => childControlWidth; set => LayoutUtility.Set(ref childControlWidth, value); }
    bool childControlHeight;
    public bool ChildControlHeight { get => childControlHeight; set => LayoutUtility.Set(ref childControlHeight, value); }
    bool childForceExpandWidth;
    /// <summary>Spread what is left over to the children (their sizes when controlled, else their slots).</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => LayoutUtility.Set(ref childForceExpandWidth, value); }
    bool childForceExpandHeight;
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => LayoutUtility.Set(ref childForceExpandHeight, value); }

    /// <summary>0: children in a row; 1: in a column, top to bottom.</summary>
    protected abstract int MainAxis { get; }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void Awake()
    {
        if (Transform is not Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => RectTransform.MarkLayoutChanged();
    protected override void OnDisable() => RectTransform.MarkLayoutChanged();

    void GatherChildren()
    {
        children.Clear();
        var list = Transform.ChildList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not RectTransform rt || !rt.SceneObject.ActiveSelf) continue;
            var le = rt.GetComponent<LayoutElement>();
            if (le != null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            children.Add(rt);
        }
    }

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>A child's preferred size along an axis: its layout element, else its content when the size is controlled, else its size.</summary>
    float Preferred(RectTransform child, int axis, bool controlled)
    {
        var le = child.GetComponent<LayoutElement>();
        if (le != null && le.IsActiveAndEnabled)
        {
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (p >= 0f) return p;
        }
        if (controlled)
        {
            var content = LayoutUtility.ContentPreferred(child, axis);
            if (content >= 0f) return content;
        }
        return axis == 0 ? child.Size.X : child.Size.Y;
    }

    float Flexible(RectTransform child, int axis)
    {
        var le = child.GetComponent<LayoutElement>();
        float f = le != null && le.IsActiveAndEnabled ? (axis == 0 ? le.FlexibleWidth : le.FlexibleHeight) : -1f;
        if (f > 0f) return f;
        return Expands(axis) ? 1f : 0f;
    }

    /// <summary>The size the children need along an axis, padding included.</summary>
    public float PreferredSize(int axis)
    {
        GatherChildren();
        float total = PaddingOf(axis);
        if (axis == MainAxis)
        {
            for (int i = 0; i < children.Count; i++) total += Preferred(children[i], axis, Controls(axis));
            if (children.Count > 1) total += Spacing * (children.Count - 1);
            return total;
        }
        float best = 0f;
        for (int i = 0; i < children.Count; i++) best = MathF.Max(best, Preferred(children[i], axis, Controls(axis)));
        return total + best;
    }

    /// <summary>Places the children now.</summary>
    public void LayoutNow()
    {
        GatherChildren();
        if (children.Count == 0) return;
        var size = RectTransform.Size;
        int main = MainAxis, cross = 1 - main;
        float innerMain = (main == 0 ? size.X : size.Y) - PaddingOf(main);
        float innerCross = (cross == 0 ? size.X : size.Y) - PaddingOf(cross);
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        // alignment as a share along each axis: x 0 left … 1 right; y 0 top … 1 bottom (children go top down)
        float alignX = col * 0.5f, alignY = row * 0.5f;
        float alignMain = main == 0 ? alignX : alignY, alignCross = main == 0 ? alignY : alignX;

        Span<float> slot = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        float used = Spacing * (children.Count - 1), flexSum = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            slot[i] = Preferred(children[i], main, Controls(main));
            used += slot[i];
            flexSum += Flexible(children[i], main);
        }
        float left = innerMain - used;
        if (left > 0f && flexSum > 0f)
        {
            for (int i = 0; i < children.Count; i++) slot[i] += left * Flexible(children[i], main) / flexSum;
            left = 0f;
        }
        float pos = MathF.Max(0f, left) * alignMain;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var own = c.Size;
            float mainSize = Controls(main) ? slot[i] : (main == 0 ? own.X : own.Y);
            float crossSize = Controls(cross)
                ? (Expands(cross) ? innerCross : MathF.Min(Preferred(c, cross, true), innerCross))
                : (cross == 0 ? own.X : own.Y);
            float mainAt = pos + (slot[i] - mainSize) * alignMain;
            float crossAt = (innerCross - crossSize) * alignCross;
            // distances from the group's top-left corner, inside the padding
            float x = Padding.Left + (main == 0 ? mainAt : crossAt);
            float yDown = Padding.Top + (main == 0 ? crossAt : mainAt);
            var childSize = main == 0 ? new Vector2(mainSize, crossSize) : new Vector2(crossSize, mainSize);
            Place(c, x, yDown, childSize);
            pos += slot[i] + Spacing;
        }
    }

    static void Place(RectTransform c, float x, float yDown, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        c.AnchorMin = topLeft;
        c.AnchorMax = topLeft;
        c.SizeDelta = size;
        var p = c.Pivot;
        c.AnchoredPosition = new Vector2(x + p.X * size.X, -yDown - (1f - p.Y) * size.Y);
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup { protected override int MainAxis => 0; }

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup { protected override int MainAxis => 1; }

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

public static class LayoutUtility
{
    /// <summary>Writes a layout setting; a change makes the next frame lay out again.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        RectTransform.MarkLayoutChanged();
    }

    /// <summary>The preferred size of what an object holds along an axis (layout group, else text), or −1 when it holds neither.</summary>
    public static float ContentPreferred(RectTransform rt, int axis)
    {
        var group = rt.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled) return group.PreferredSize(axis);
        var text = rt.GetComponent<Text>();
        if (text != null && text.IsActiveAndEnabled) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        return -1f;
    }
}
