namespace Engine;

/// <summary>The input of one frame: the primary pointer (mouse button or first touch), keys and the game pad.</summary>
public sealed class InputState
{
    internal readonly bool[] keys = new bool[(int)Key.Count];
    internal readonly bool[] prevKeys = new bool[(int)Key.Count];

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PrevPointerDown;
    public float ScrollDelta;
    /// <summary>The first game pad.</summary>
    public GamepadState Pad { get; } = new();

    public bool PointerPressedThisFrame => PointerDown && !PrevPointerDown;
    public bool PointerReleasedThisFrame => !PointerDown && PrevPointerDown;

    public bool GetKey(Key k) => keys[(int)k];
    public bool GetKeyDown(Key k) => keys[(int)k] && !prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !keys[(int)k] && prevKeys[(int)k];

    public void SetKey(Key k, bool down) => keys[(int)k] = down;

    internal void BeginFrame()
    {
        Array.Copy(keys, prevKeys, keys.Length);
        PrevPointerDown = PointerDown;
        ScrollDelta = 0f;
        Pad.BeginFrame();
    }
}
