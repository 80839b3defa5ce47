namespace Engine.UI;

/// <summary>
/// The placement of an interface object inside its parent rectangle: anchors, pivot, anchored position and size delta.
/// Rectangles are in canvas units with the origin at the bottom-left; screen pixels are canvas units times the canvas scale.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100f, 100f);
    int layoutVersion;
    [ThreadStatic] static int changeStamp;

    /// <summary>Grows on every change of this rectangle's own placement values.</summary>
    public int LayoutVersion => layoutVersion;

    /// <summary>
    /// Grows on any change that can move or resize interface rectangles: placements, parents, activation, texts'
    /// sizes, layout settings. The interface module lays out again only when it (or the tree's shape) changed.
    /// </summary>
    public static int ChangeStamp => changeStamp;
    public static void MarkLayoutChanged() => changeStamp++;

    protected override void OnParentChanged() => changeStamp++;
    internal override void OnHierarchyActiveChanged(bool active) => changeStamp++;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; layoutVersion++; changeStamp++; } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; layoutVersion++; changeStamp++; } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; layoutVersion++; changeStamp++; } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; layoutVersion++; changeStamp++; } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; layoutVersion++; changeStamp++; } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>Fills the parent with the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0…1 each way), at an offset, with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = pivotAt ?? anchor;
        AnchoredPosition = position; SizeDelta = size;
        return this;
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The canvas this rectangle is laid out in (the nearest one above or on it).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The size in this rectangle's own units.</summary>
    public Vector2 Size => ComputeLayout().size;

    /// <summary>The rectangle relative to the pivot, in own units (x, y is the lower-left corner).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle in the root canvas's units, scale included.</summary>
    public Rect CanvasRect
    {
        get
        {
            var l = ComputeLayout();
            var size = l.size * l.scale;
            var min = l.pivotCanvas - pivot * size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in screen pixels (bottom-left origin) for a screen-space canvas.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float k = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>The pivot in screen pixels; setting it moves the anchored position so the pivot lands there.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            float k = Canvas?.ScaleFactor ?? 1f;
            return ComputeLayout().pivotCanvas * k;
        }
        set
        {
            float k = Canvas?.ScaleFactor ?? 1f;
            var parentScale = ParentRect?.ComputeLayout().scale ?? Vector2.One;
            var delta = (value - ScreenPosition) / k;
            AnchoredPosition += new Vector2(delta.X / Safe(parentScale.X), delta.Y / Safe(parentScale.Y));
        }
    }

    static float Safe(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    /// <summary>Maps a point in this rectangle's own units (relative to the pivot) to root canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        var l = ComputeLayout();
        return l.pivotCanvas + local * l.scale;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    // The interface layer and the game's scroll helpers read these fields by name.
#pragma warning disable IDE1006
    internal struct Layout { public Vector2 pivotCanvas, size, scale; }
#pragma warning restore IDE1006

    /// <summary>The pivot in canvas units, the size in own units and the scale to canvas units (for drawing).</summary>
    public (Vector2 pivotCanvas, Vector2 size, Vector2 scale) ComputeLayoutPublic() { var l = ComputeLayout(); return (l.pivotCanvas, l.size, l.scale); }

    internal Layout ComputeLayout()
    {
        var own = new Vector2(LocalScale.X, LocalScale.Y);
        var canvas = GetComponent<Canvas>();
        var parentRect = ParentRect;
        if ((canvas != null && canvas.IsRootCanvas) || parentRect == null)
        {
            Vector2 size = canvas != null && canvas.IsRootCanvas && canvas.RenderMode == RenderMode.ScreenSpaceOverlay
                ? canvas.CanvasSize
                : sizeDelta;
            // a root's rectangle starts at the canvas origin
            return new Layout { pivotCanvas = pivot * size, size = size, scale = canvas != null && canvas.IsRootCanvas ? Vector2.One : own };
        }
        var p = parentRect.ComputeLayout();
        var pMin = -parentRect.pivot * p.size;
        var childSize = (anchorMax - anchorMin) * p.size + sizeDelta;
        var pivotLocal = pMin + (anchorMin + (anchorMax - anchorMin) * pivot) * p.size + anchoredPosition;
        return new Layout { pivotCanvas = p.pivotCanvas + pivotLocal * p.scale, size = childSize, scale = p.scale * own };
    }
}
