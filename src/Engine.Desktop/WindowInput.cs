using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse, first touch, wheel, keys and first game pad as the engine's input. The left button and the
/// first touch are pointer 0; positions are pixels from the bottom-left of the drawing area (raylib counts from the top-left).
/// </summary>
public sealed class WindowInput : IInputSource, IDisposable
{
    static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();
    readonly GamepadInput pad = new();

    // the X server's own button presses: raylib loses a press and its release that arrive together
    readonly Input.XButtonEdges? edges;
    readonly bool[] keyTapped = new bool[(int)Key.Count];
    Vector2? releaseAt;

    public WindowInput()
    {
        edges = Input.XButtonEdges.TryOpen(out string? why);
        WhyNoButtonEdges = why;
    }

    /// <summary>Why the window's own button events are not read (null when they are); fast clicks may then be lost.</summary>
    public string? WhyNoButtonEdges { get; }

    public void Dispose() => edges?.Dispose();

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
        bool missed = TookMissedPress(screenW, screenH, out var at);
        Vector2? letGoAt = releaseAt;
        releaseAt = null;
        if (!mouseDown && !touchDown)
        {
            if (missed)
            {
                // a click whose press and release came in one fetch of events: down for this frame, where it happened
                mouseDown = true;
                topLeft = at;
                releaseAt = at;
            }
            else if (letGoAt is { } r) topLeft = r;   // and let go over the same place the next frame
        }
        state.PointerPosition = ToBottomLeft(topLeft * scale, renderH);
        state.PointerDown = mouseDown || touchDown;
        state.ScrollDelta += GetMouseWheelMove();

        // raylib queues every key press, a press released in the same fetch too: such a key is down for one frame
        Array.Clear(keyTapped);
        for (var rk = (KeyboardKey)GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)GetKeyPressed())
        {
            var k = FromRaylib(rk);
            if (k != Key.None) keyTapped[(int)k] = true;
        }
        foreach (var (key, rk) in keyMap) state.SetKey(key, IsKeyDown(rk) || IsKeyPressed(rk) || keyTapped[(int)key]);
        pad.Sample(state.Pad);
    }

    /// <summary>A press the X server saw since the last frame over this window that raylib did not report.</summary>
    bool TookMissedPress(int screenW, int screenH, out Vector2 at)
    {
        at = default;
        if (edges == null) return false;
        edges.Poll();
        // presses raylib did see are taken too, so none is left over for a later frame
        if (edges.TakePresses() == 0 || !edges.PointerOnScreen(out int x, out int y)) return false;
        var origin = GetWindowPosition();
        at = new Vector2(x - origin.X, y - origin.Y);
        return at.X >= 0 && at.Y >= 0 && at.X < screenW && at.Y < screenH && IsWindowFocused();
    }

    static Key FromRaylib(KeyboardKey rk)
    {
        foreach (var (k, r) in keyMap) if (r == rk) return k;
        return Key.None;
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
