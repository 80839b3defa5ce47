namespace Engine.UI;

/// <summary>Which way a slider's fill grows as its value rises.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (its anchors are
/// set to the share filled) and an optional handle; pressing or dragging on it sets the value from the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    RectTransform? fillRect, handleRect;
    SliderDirection direction;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Resized to the share filled: its anchors span 0 … the normalised value along the direction.</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    /// <summary>Moved to the value: its anchors sit at the normalised value.</summary>
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); UpdateVisuals(); } }

    /// <summary>Clamped to the range (and rounded when whole numbers); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            return hi - lo < 1e-6f ? 0f : (value - lo) / (hi - lo);
        }
        set
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            Value = lo + (hi - lo) * Mathf.Clamp01(value);
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null && !fillRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null && !handleRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    protected override void Start()
    {
        base.Start();
        UpdateVisuals();
    }

    /// <summary>The rectangle the pointer is measured against: the fill's parent (the fill area), or the slider.</summary>
    RectTransform Track => fillRect?.ParentRect ?? handleRect?.ParentRect ?? RectTransform;

    void SetFromPointer(Vector2 screen)
    {
        var r = Track.ScreenRect;
        float t = Vertical
            ? (r.Height < 1e-4f ? 0f : (screen.Y - r.Y) / r.Height)
            : (r.Width < 1e-4f ? 0f : (screen.X - r.X) / r.Width);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.Position); }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.Position); }
}
