using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// The window's first game pad as the engine's pad state, read through raylib each frame: plugged in or not, the
/// buttons by place and the axes with up positive (raylib counts stick Y downward and triggers from −1 at rest).
/// It reads raw values only; dead zones belong to the game.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>Which of the window's pads is read.</summary>
    public int Index;

    static readonly (PadButton Pad, GamepadButton Raylib)[] buttonMap =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    };

    public void Sample(GamepadState pad)
    {
        bool available = IsGamepadAvailable(Index);
        if (available != pad.Connected) pad.Name = available ? GetGamepadName_(Index) ?? "" : "";
        pad.SetConnected(available);
        if (!available) return;
        foreach (var (b, rb) in buttonMap) pad.SetButton(b, IsGamepadButtonDown(Index, rb));
        pad.SetAxis(PadAxis.LeftX, GetGamepadAxisMovement(Index, GamepadAxis.LeftX));
        pad.SetAxis(PadAxis.LeftY, -GetGamepadAxisMovement(Index, GamepadAxis.LeftY));
        pad.SetAxis(PadAxis.RightX, GetGamepadAxisMovement(Index, GamepadAxis.RightX));
        pad.SetAxis(PadAxis.RightY, -GetGamepadAxisMovement(Index, GamepadAxis.RightY));
        pad.SetAxis(PadAxis.LeftTrigger, Trigger(GetGamepadAxisMovement(Index, GamepadAxis.LeftTrigger)));
        pad.SetAxis(PadAxis.RightTrigger, Trigger(GetGamepadAxisMovement(Index, GamepadAxis.RightTrigger)));
    }

    /// <summary>Raylib's −1 … 1 trigger as 0 … 1.</summary>
    public static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
}
