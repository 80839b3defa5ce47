namespace Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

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

/// <summary>Where a frame's input comes from: the window, or a script (tests and the bot).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer, keys and pad into the state (edges are derived by the engine).</summary>
    void Sample(InputState state);
}

/// <summary>
/// Input written by code: a finger's press, moves and release, keys, and a game pad (plugged in or out, buttons, axes).
/// Changes apply at the next frame's sampling, at most one change of the pointer button, of each key and of each pad
/// button or plug per frame, so a queued press and release both get seen.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    enum Kind { Down, Move, Up, Scroll, KeyDown, KeyUp, KeyTap, PadPlug, PadButtonDown, PadButtonUp, PadButtonTap, Axis }
    readonly record struct Ev(Kind Kind, Vector2 Position, Key Key, float Amount, int Pad = 0);

    readonly Queue<Ev> queue = new();
    readonly List<Key> releaseNext = new();
    readonly bool[] keyChanged = new bool[(int)Key.Count];
    readonly List<PadButton> padReleaseNext = new();
    readonly bool[] padChanged = new bool[(int)PadButton.Count + 1];
    Vector2 position;
    bool down;

    /// <summary>Where the scripted finger is and whether it is pressed, as queued.</summary>
    public Vector2 Position => position;
    public bool IsDown => down;
    public int Pending => queue.Count;

    public void PointerDown(Vector2 pixel) { position = pixel; down = true; queue.Enqueue(new Ev(Kind.Down, pixel, Key.None, 0)); }
    public void PointerMove(Vector2 pixel) { position = pixel; queue.Enqueue(new Ev(Kind.Move, pixel, Key.None, 0)); }
    public void PointerUp() => PointerUp(position);
    public void PointerUp(Vector2 pixel) { position = pixel; down = false; queue.Enqueue(new Ev(Kind.Up, pixel, Key.None, 0)); }
    public void Scroll(float delta) => queue.Enqueue(new Ev(Kind.Scroll, position, Key.None, delta));
    public void KeyDown(Key k) => queue.Enqueue(new Ev(Kind.KeyDown, position, k, 0));
    public void KeyUp(Key k) => queue.Enqueue(new Ev(Kind.KeyUp, position, k, 0));
    /// <summary>Down for one frame, up the next.</summary>
    public void TapKey(Key k) => queue.Enqueue(new Ev(Kind.KeyTap, position, k, 0));

    /// <summary>Plugs the scripted pad in or pulls it out (out: every button up, every axis at rest).</summary>
    public void PadConnect(bool connected) => queue.Enqueue(new Ev(Kind.PadPlug, position, Key.None, connected ? 1 : 0));
    public void PadButtonDown(PadButton b) => queue.Enqueue(new Ev(Kind.PadButtonDown, position, Key.None, 0, (int)b));
    public void PadButtonUp(PadButton b) => queue.Enqueue(new Ev(Kind.PadButtonUp, position, Key.None, 0, (int)b));
    /// <summary>Down for one frame, up the next.</summary>
    public void TapPadButton(PadButton b) => queue.Enqueue(new Ev(Kind.PadButtonTap, position, Key.None, 0, (int)b));
    /// <summary>Holds an axis where it is put until it is put elsewhere.</summary>
    public void SetPadAxis(PadAxis a, float value) => queue.Enqueue(new Ev(Kind.Axis, position, Key.None, value, (int)a));
    /// <summary>Puts the left stick (x, y) where it stays.</summary>
    public void PadLeftStick(Vector2 v) { SetPadAxis(PadAxis.LeftX, v.X); SetPadAxis(PadAxis.LeftY, v.Y); }
    public void PadRightStick(Vector2 v) { SetPadAxis(PadAxis.RightX, v.X); SetPadAxis(PadAxis.RightY, v.Y); }

    public void Sample(InputState state)
    {
        Array.Clear(keyChanged);
        // a tap's release is that key's change for this frame, so a second tap gets its own down edge
        for (int i = 0; i < releaseNext.Count; i++) { state.SetKey(releaseNext[i], false); keyChanged[(int)releaseNext[i]] = true; }
        releaseNext.Clear();
        Array.Clear(padChanged);
        const int plug = (int)PadButton.Count;
        foreach (var b in padReleaseNext) { state.Pad.SetButton(b, false); padChanged[(int)b] = true; }
        padReleaseNext.Clear();
        bool pointerChanged = false;
        while (queue.Count > 0)
        {
            var ev = queue.Peek();
            bool pointerEdge = ev.Kind is Kind.Down or Kind.Up;
            bool keyEdge = ev.Kind is Kind.KeyDown or Kind.KeyUp or Kind.KeyTap;
            if (pointerEdge && pointerChanged) break;
            if (keyEdge && keyChanged[(int)ev.Key]) break;
            bool padEdge = ev.Kind is Kind.PadButtonDown or Kind.PadButtonUp or Kind.PadButtonTap;
            if (padEdge && padChanged[ev.Pad]) break;
            if (ev.Kind == Kind.PadPlug && padChanged[plug]) break;
            queue.Dequeue();
            switch (ev.Kind)
            {
                case Kind.Down: state.PointerPosition = ev.Position; state.PointerDown = true; pointerChanged = true; break;
                case Kind.Up: state.PointerPosition = ev.Position; state.PointerDown = false; pointerChanged = true; break;
                case Kind.Move: state.PointerPosition = ev.Position; break;
                case Kind.Scroll: state.ScrollDelta += ev.Amount; break;
                case Kind.KeyDown: state.SetKey(ev.Key, true); keyChanged[(int)ev.Key] = true; break;
                case Kind.KeyUp: state.SetKey(ev.Key, false); keyChanged[(int)ev.Key] = true; break;
                case Kind.KeyTap: state.SetKey(ev.Key, true); keyChanged[(int)ev.Key] = true; releaseNext.Add(ev.Key); break;
                case Kind.PadPlug: state.Pad.SetConnected(ev.Amount > 0f); state.Pad.Name = ev.Amount > 0f ? "Scripted pad" : ""; padChanged[plug] = true; break;
                case Kind.PadButtonDown: state.Pad.SetButton((PadButton)ev.Pad, true); padChanged[ev.Pad] = true; break;
                case Kind.PadButtonUp: state.Pad.SetButton((PadButton)ev.Pad, false); padChanged[ev.Pad] = true; break;
                case Kind.PadButtonTap: state.Pad.SetButton((PadButton)ev.Pad, true); padChanged[ev.Pad] = true; padReleaseNext.Add((PadButton)ev.Pad); break;
                case Kind.Axis: state.Pad.SetAxis((PadAxis)ev.Pad, ev.Amount); break;
            }
        }
    }
}

/// <summary>Reads several sources in turn (the window's mouse and keys, then the bot's finger).</summary>
public sealed class CombinedInput : IInputSource
{
    readonly IInputSource[] sources;
    public CombinedInput(params IInputSource[] sources) { this.sources = sources; }
    public void Sample(InputState state) { foreach (var s in sources) s.Sample(state); }
}

/// <summary>Input facade over the current host.</summary>
public static class Input
{
    static InputState S => EngineHost.Require().InputState;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector3 MousePosition => new(S.PointerPosition, 0f);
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
