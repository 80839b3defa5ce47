using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse, first touch, wheel, keys and first game pad as the engine's input. The left button and the first touch are
/// pointer 0; positions are pixels from the bottom-left of the drawing area (raylib counts from the top-left).
/// </summary>
public sealed class WindowInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();
    readonly GamepadInput pad = new();

    public void Sample(InputState state)
    {
        int renderW = GetRenderWidth(), renderH = GetRenderHeight();
        int screenW = Math.Max(1, GetScreenWidth()), screenH = Math.Max(1, GetScreenHeight());
        // mouse and touch come in window coordinates; the engine works in drawn pixels
        var scale = new Vector2((float)renderW / screenW, (float)renderH / screenH);

        // a press that was already released when the events were read (a touchpad tap) still counts for one frame
        bool mouseDown = IsMouseButtonDown(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Left);
        bool touchDown = !mouseDown && GetTouchPointCount() > 0;
        Vector2 topLeft = touchDown ? GetTouchPosition(0) : GetMousePosition();
        state.PointerPosition = ToBottomLeft(topLeft * scale, renderH);
        state.PointerDown = mouseDown || touchDown;
        state.ScrollDelta += GetMouseWheelMove();

        foreach (var (key, rk) in keyMap) state.SetKey(key, IsKeyDown(rk) || IsKeyPressed(rk));
        pad.Sample(state.Pad);
    }

    /// <summary>A point in pixels from the top-left turned into pixels from the bottom-left of a picture this tall.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, int height) => new(topLeft.X, height - topLeft.Y);

    /// <summary>The raylib key behind an engine key (Null for None and Count).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, rk) in keyMap) if (k == key) return rk;
        return KeyboardKey.Null;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        });
        return map.ToArray();
    }
}
