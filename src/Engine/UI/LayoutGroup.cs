namespace Engine.UI;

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
