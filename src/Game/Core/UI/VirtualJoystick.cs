namespace DorivIriver.Core;

/// <summary>
/// Turns the primary pointer, anywhere on the screen, into press, drag and release with screen-pixel positions.
/// It does not look at what is under the pointer: a press on a button is also a joystick press.
/// </summary>
public class VirtualJoystick : Behaviour
{
    public event Action? OnDown;
    /// <summary>Once per press, when the pointer first gets <see cref="DragThreshold"/> pixels from the press point.</summary>
    public event Action? OnStartDrag;
    /// <summary>Every frame of a drag after the frame that started it, moved or not.</summary>
    public event Action? OnDrag;
    /// <summary>On release, after <see cref="OnUp"/>, when the press had become a drag.</summary>
    public event Action? OnFinishDrag;
    public event Action? OnUp;

    /// <summary>Pixels from the press point before a press counts as a drag.</summary>
    public float DragThreshold = 5f;
    /// <summary>Pixels of drag for a full deflection.</summary>
    public float JoystickSize = 200f;

    public bool IsDown { get; private set; }
    public bool IsDragging { get; private set; }
    public Vector2 StartPos { get; private set; }
    public Vector2 PreviousPos { get; private set; }
    public Vector2 CurrentPos { get; private set; }
    /// <summary><see cref="CurrentPos"/> − <see cref="StartPos"/>, pixels, unbounded.</summary>
    public Vector2 RelativePos { get; private set; }
    /// <summary>The deflection, at most 1 long: the drag shortened to <see cref="JoystickSize"/> and divided by it.</summary>
    public Vector2 RelativeNormPos { get; private set; }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !IsDown)
        {
            var p = PointerPosition();
            StartPos = CurrentPos = PreviousPos = p;
            IsDown = true;
            OnDown?.Invoke();
        }
        if (Input.GetMouseButton(0) && IsDown)
        {
            PreviousPos = CurrentPos;
            CurrentPos = PointerPosition();
            RelativePos = CurrentPos - StartPos;
            RelativeNormPos = Deflection(RelativePos, JoystickSize);
            if (IsDragging) OnDrag?.Invoke();
            else if (Vector2.Distance(StartPos, CurrentPos) >= DragThreshold)
            {
                IsDragging = true;
                OnStartDrag?.Invoke();
            }
        }
        if (Input.GetMouseButtonUp(0) && IsDown)
        {
            IsDown = false;
            OnUp?.Invoke();
            if (IsDragging)
            {
                IsDragging = false;
                OnFinishDrag?.Invoke();
            }
        }
    }

    static Vector2 PointerPosition()
    {
        var p = Input.MousePosition;
        return new Vector2(p.X, p.Y);
    }

    static Vector2 Deflection(Vector2 relative, float size)
    {
        // a size of zero or less has no meaningful deflection: none rather than NaN
        if (!(size > 0f)) return Vector2.Zero;
        float length = relative.Length();
        var limited = length > size ? relative * (size / length) : relative;
        return limited / size;
    }
}
