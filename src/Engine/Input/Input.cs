/*
 * Forwards each query to the input state of the current host, looked up anew on every call, so
 * nothing is cached here. Down and up answers come from InputState comparing this frame with the
 * one before.
 */
namespace Engine;

/// <summary>Input facade over the current host.</summary>
public static class Input
{
    static InputState S => EngineHost.Require().InputState;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector3 MousePosition => new(S.PointerPosition, 0f);
    /// <summary>
    /// Button 0 is the single pointer; any other number reads as not held.
    /// </summary>
    public static bool GetMouseButton(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleasedThisFrame;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static float ScrollDelta => S.ScrollDelta;
    public static int TouchCount => S.PointerDown ? 1 : 0;
    /// <summary>The first game pad (not connected when there is none).</summary>
    public static GamepadState Pad => S.Pad;
}
