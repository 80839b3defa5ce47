namespace Engine;

/// <summary>
/// One game pad as a frame sees it: connected or not, its axes and buttons, with the engine deriving the edges. It
/// holds raw values only; dead zones and what a button means belong to whoever reads it.
/// </summary>
public sealed class GamepadState
{
    readonly bool[] buttons = new bool[(int)PadButton.Count];
    readonly bool[] prevButtons = new bool[(int)PadButton.Count];
    readonly float[] axes = new float[(int)PadAxis.Count];
    bool prevConnected;

    /// <summary>A pad is plugged in. An unplugged pad reads as all buttons up and all axes at rest.</summary>
    public bool Connected { get; private set; }
    public bool ConnectedThisFrame => Connected && !prevConnected;
    public bool DisconnectedThisFrame => !Connected && prevConnected;
    /// <summary>The pad's name as its driver gives it; empty when none.</summary>
    public string Name { get; set; } = "";

    public bool GetButton(PadButton b) => buttons[(int)b];
    public bool GetButtonDown(PadButton b) => buttons[(int)b] && !prevButtons[(int)b];
    public bool GetButtonUp(PadButton b) => !buttons[(int)b] && prevButtons[(int)b];
    public float GetAxis(PadAxis a) => axes[(int)a];
    public Vector2 LeftStick => new(axes[(int)PadAxis.LeftX], axes[(int)PadAxis.LeftY]);
    public Vector2 RightStick => new(axes[(int)PadAxis.RightX], axes[(int)PadAxis.RightY]);

    public void SetConnected(bool connected)
    {
        Connected = connected;
        if (connected) return;
        Array.Clear(buttons);
        Array.Clear(axes);
    }

    public void SetButton(PadButton b, bool down) { if (Connected || !down) buttons[(int)b] = down; }

    /// <summary>Sticks are clamped to −1 … 1 and triggers to 0 … 1; a value that is not a number reads as rest.</summary>
    public void SetAxis(PadAxis a, float value)
    {
        if (!Connected || float.IsNaN(value)) value = 0f;
        float min = a is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0f : -1f;
        axes[(int)a] = Math.Clamp(value, min, 1f);
    }

    /// <summary>Copies another pad's present values (its edges stay its own).</summary>
    public void CopyFrom(GamepadState other)
    {
        SetConnected(other.Connected);
        Name = other.Name;
        Array.Copy(other.buttons, buttons, buttons.Length);
        Array.Copy(other.axes, axes, axes.Length);
    }

    /// <summary>Any button held or any axis away from rest by more than <paramref name="deadZone"/>.</summary>
    public bool AnyActivity(float deadZone)
    {
        if (!Connected) return false;
        foreach (var b in buttons) if (b) return true;
        foreach (var a in axes) if (MathF.Abs(a) > deadZone) return true;
        return false;
    }

    internal void BeginFrame()
    {
        Array.Copy(buttons, prevButtons, buttons.Length);
        prevConnected = Connected;
    }
}
