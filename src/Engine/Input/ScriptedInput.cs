namespace Engine;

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
