using Engine.UI;

namespace DorivIriver.Core;

/// <summary>Draws a joystick: the ring jumps to where the drag began and the knob follows the drag inside it.</summary>
public class UIVirtialJoystickVisualizer : UIElement
{
    /// <summary>How far, in the ring's units, the knob moves at full deflection.</summary>
    public float Radius = 100f;
    public RectTransform? Base;
    /// <summary>The knob, a child of the ring.</summary>
    public RectTransform? Pad;
    public VirtualJoystick? Joystick;

    Vector2 startPos;

    protected override void Start()
    {
        if (Base.Exists()) startPos = Base.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (!Joystick.Exists()) return;
        Show();
        if (Joystick.IsDragging)
        {
            if (Base.Exists()) Base.ScreenPosition = Joystick.StartPos;
            if (Pad.Exists()) Pad.AnchoredPosition = Joystick.RelativeNormPos * Radius;
        }
        else
        {
            if (Base.Exists()) Base.AnchoredPosition = startPos;
            if (Pad.Exists()) Pad.AnchoredPosition = Vector2.Zero;
        }
    }
}
