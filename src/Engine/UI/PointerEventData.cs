namespace Engine.UI;

/// <summary>What the interface knows about the pointer when it calls a handler.</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public float ScrollDelta;
    public bool Dragging;
    /// <summary>The object that took the press (its down handler), or the hit object.</summary>
    public SceneObject? PointerPress;
    public SceneObject? PointerDrag;
    public SceneObject? PointerEnter;
    /// <summary>The graphic hit at the press.</summary>
    public Graphic? PressGraphic;
    public int ClickCount;
}
