namespace Engine.UI;

/// <summary>
/// Base of the controls the finger works (buttons, toggles, sliders, drop-downs): whether it takes input, and the
/// tint of its graphic for the normal, hovered, pressed and disabled looks.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    bool hovered, pressed;

    /// <summary>Off: the control ignores the pointer and shows its disabled tint. A canvas group above that is not interactable does the same.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public RectTransform RectTransform => (RectTransform)Transform;
    public bool IsHovered => hovered;
    /// <summary>Pressed and still under the pointer.</summary>
    public bool IsPressed => pressed && hovered;

    /// <summary>Whether the control takes the pointer now: its own flag, enabled, and every canvas group above interactable.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Effective(SceneObject).interactable;

    protected override void Awake()
    {
        if (Transform is not Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    protected override void Start()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    // the canvas group's flag can change at any time: the tint follows it every frame (a no-op when unchanged)
    protected override void Update() => ApplyTint();

    protected override void OnDisable()
    {
        hovered = pressed = false;
        ApplyTint();
    }

    void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        g.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
    }

    public virtual void OnPointerEnter(PointerEventData e) { hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { hovered = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e) { pressed = false; ApplyTint(); }
}
