namespace Engine.UI;

/// <summary>
/// Moves its content inside the viewport by drag and by the wheel, never past either end. Normalised positions
/// are 0 … 1: vertically 1 shows the top of the content, 0 its bottom; horizontally 0 shows its left edge.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? viewport, content;
    Vector2 dragStartContent, dragStartPointer;
    bool dragging;

    /// <summary>What scrolls; its size is what there is to see.</summary>
    public RectTransform? Content { get => content; set => LayoutUtility.Set(ref content, value); }
    /// <summary>The window onto the content; this object's rectangle when not set.</summary>
    public RectTransform Viewport { get => viewport ?? RectTransform; set => LayoutUtility.Set(ref viewport, value); }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();
    public bool IsDragging => dragging;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void Awake()
    {
        if (Transform is not Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    /// <summary>How far the content can move along an axis, in the content's parent units.</summary>
    public float ScrollRange(int axis)
    {
        if (Content == null) return 0f;
        var c = Content.CanvasRect; var v = Viewport.CanvasRect;
        float k = ParentScale(axis);
        float range = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        return MathF.Max(0f, range / k);
    }

    // how far the content has moved from its resting end: up from the top vertically, left from the left edge horizontally
    float Scrolled(int axis)
    {
        var c = Content!.CanvasRect; var v = Viewport.CanvasRect;
        float k = ParentScale(axis);
        return (axis == 0 ? v.XMin - c.XMin : c.YMax - v.YMax) / k;
    }

    float ParentScale(int axis)
    {
        var p = Content?.ParentRect;
        if (p == null) return 1f;
        var s = p.CanvasRect.Size / Vector2.Max(p.Size, new Vector2(1e-5f));
        float k = axis == 0 ? s.X : s.Y;
        return MathF.Abs(k) < 1e-6f ? 1f : k;
    }

    public float VerticalNormalizedPosition
    {
        get { float r = ScrollRange(1); return r <= 0f || Content == null ? 1f : Mathf.Clamp01(1f - Scrolled(1) / r); }
        set => SetScrolled(1, (1f - Mathf.Clamp01(value)) * ScrollRange(1));
    }

    public float HorizontalNormalizedPosition
    {
        get { float r = ScrollRange(0); return r <= 0f || Content == null ? 0f : Mathf.Clamp01(Scrolled(0) / r); }
        set => SetScrolled(0, Mathf.Clamp01(value) * ScrollRange(0));
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    void SetScrolled(int axis, float amount)
    {
        if (Content == null) return;
        amount = Math.Clamp(amount, 0f, ScrollRange(axis));
        float delta = amount - Scrolled(axis);
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = Content.AnchoredPosition;
        // scrolling down the content moves it up; scrolling right moves it left
        if (axis == 1) p.Y += delta; else p.X -= delta;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Pulls the content back inside its range (after it or the viewport changed size).</summary>
    public void Clamp()
    {
        if (Content == null) return;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float s = Scrolled(axis), clamped = Math.Clamp(s, 0f, ScrollRange(axis));
            if (MathF.Abs(s - clamped) > 1e-4f) SetScrolled(axis, clamped);
        }
    }

    float PixelsPerUnit(int axis) => (Content?.Canvas?.ScaleFactor ?? 1f) * ParentScale(axis);

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        dragging = true;
        // from the press point: the content keeps under the finger, the drag threshold included
        dragStartPointer = e.PressPosition;
        dragStartContent = new Vector2(Scrolled(0), Scrolled(1));
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        var moved = e.Position - dragStartPointer;
        if (Horizontal) SetScrolled(0, dragStartContent.X - moved.X / PixelsPerUnit(0));
        if (Vertical) SetScrolled(1, dragStartContent.Y + moved.Y / PixelsPerUnit(1));
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        // the wheel turned away from the user (positive) shows what is above
        if (Vertical) SetScrolled(1, Scrolled(1) - e.ScrollDelta * ScrollSensitivity);
        else if (Horizontal) SetScrolled(0, Scrolled(0) - e.ScrollDelta * ScrollSensitivity);
    }
}
