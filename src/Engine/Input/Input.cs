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

/// <summary>The input of one frame: the primary pointer (mouse button or first touch) and keys.</summary>
public sealed class InputState
{
    internal readonly bool[] keys = new bool[(int)Key.Count];
    internal readonly bool[] prevKeys = new bool[(int)Key.Count];

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PrevPointerDown;
    public float ScrollDelta;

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
    }
}

/// <summary>Where a frame's input comes from: the window, or a script (tests and the bot).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer and keys into the state (edges are derived by the engine).</summary>
    void Sample(InputState state);
}

/// <summary>
/// Input written by code: a finger's press, moves and release, and keys. Changes apply at the next frame's sampling,
/// at most one change of the pointer button and of each key per frame, so a queued press and release both get seen.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    enum Kind { Down, Move, Up, Scroll, KeyDown, KeyUp, KeyTap }
    readonly record struct Ev(Kind Kind, Vector2 Position, Key Key, float Amount);

    readonly Queue<Ev> queue = new();
    readonly List<Key> releaseNext = new();
    readonly bool[] keyChanged = new bool[(int)Key.Count];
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

    public void Sample(InputState state)
    {
        Array.Clear(keyChanged);
        // a tap's release is that key's change for this frame, so a second tap gets its own down edge
        for (int i = 0; i < releaseNext.Count; i++) { state.SetKey(releaseNext[i], false); keyChanged[(int)releaseNext[i]] = true; }
        releaseNext.Clear();
        bool pointerChanged = false;
        while (queue.Count > 0)
        {
            var ev = queue.Peek();
            bool pointerEdge = ev.Kind is Kind.Down or Kind.Up;
            bool keyEdge = ev.Kind is Kind.KeyDown or Kind.KeyUp or Kind.KeyTap;
            if (pointerEdge && pointerChanged) break;
            if (keyEdge && keyChanged[(int)ev.Key]) break;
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
}
