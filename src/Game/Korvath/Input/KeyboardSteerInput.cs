namespace DorivIriver.Korvath;

/// <summary>
/// The keyboard and the game pad as a second finger: while a steer key is held or the left stick is out of its dead
/// zone, a finger is pressed at a free spot of the screen and dragged to the side, so the joystick and everything
/// listening to it see exactly what a real drag gives; letting go of the keys and the stick lets go of the finger.
/// Where the stage is aimed by hand, the fire key or the right trigger presses the finger and the right stick slides
/// it. It also presses the finger once where it is asked to (the pad's press of a focused button). It wraps the host's
/// own source and never hides the real pointer: a real press ends this finger (one frame up, then the real press),
/// and it waits while the real pointer is down.
/// </summary>
public sealed class KeyboardSteerInput : IInputSource
{
    readonly InputState real = new();
    readonly EngineHost host;
    Vector2 finger, anchor;
    bool active;
    Vector2? tapAt;
    bool tapDown;
    Vector2 lastRealPointer;

    public KeyboardSteerInput(EngineHost host, IInputSource inner)
    {
        this.host = host;
        Inner = inner;
    }

    /// <summary>The source of the real pointer and keys.</summary>
    public IInputSource Inner { get; }

    public Key[] LeftKeys = { Key.A, Key.Left };
    public Key[] RightKeys = { Key.D, Key.Right };
    /// <summary>Held where the stage is aimed by hand, it presses the finger and nudges it just past the drag threshold.</summary>
    public Key[] FireKeys = { Key.Space };

    /// <summary>Whether the keyboard may steer now (in play and not paused); none: always.</summary>
    public Func<bool>? SteerAllowed;
    /// <summary>
    /// Whether the stage is aimed by hand: the fire key presses the finger, and the steer keys slide it (the aim)
    /// rather than hold it to a side; none: never.
    /// </summary>
    public Func<bool>? FireAllowed;
    /// <summary>Whether a screen point is free of interface that takes the pointer; none: every point is.</summary>
    public Func<Vector2, bool>? IsFree;
    /// <summary>Whether a stage aimed by hand fires without the fire key or trigger held; none: never.</summary>
    public Func<bool>? KeepFiring;

    /// <summary>How far the stick must leave its centre (0 … 1) before it steers.</summary>
    public float PadDeadZone = 0.25f;
    /// <summary>How far the right trigger must be pulled (0 … 1) to fire.</summary>
    public float TriggerPull = 0.6f;

    /// <summary>Pixels of the sideways drag: the joystick's full deflection.</summary>
    public float Travel = 200f;
    /// <summary>Pixels of the fire key's nudge; past the joystick's drag threshold.</summary>
    public float Nudge = 12f;
    /// <summary>How fast the finger slides toward where the keys put it, pixels per second of real time.</summary>
    public float Speed = 4000f;
    /// <summary>How fast a held key moves the hand's aim: screen widths per second of real time.</summary>
    public float AimSpeed = 0.5f;

    /// <summary>The sideways drag, kept on a narrow screen.</summary>
    public float EffectiveTravel => MathF.Max(0f, MathF.Min(Travel, host.ScreenSize.Width * 0.4f));

    /// <summary>The keyboard's finger is pressed.</summary>
    public bool IsActive => active;
    public Vector2 FingerPosition => finger;
    /// <summary>The pad was used more lately than the mouse or touch.</summary>
    public bool PadIsLastUsed { get; private set; }

    /// <summary>Presses the finger at a screen point for one frame (after this finger and the real one are up).</summary>
    public void Tap(Vector2 at) => tapAt = at;

    /// <summary>The left stick's sideways lean past its dead zone, −1 … 1; 0 inside it.</summary>
    public float PadSteer(GamepadState pad)
    {
        float x = pad.GetAxis(PadAxis.LeftX);
        float dz = Math.Clamp(PadDeadZone, 0f, 0.95f);
        if (MathF.Abs(x) <= dz) return 0f;
        return MathF.Sign(x) * MathF.Min(1f, (MathF.Abs(x) - dz) / (1f - dz));
    }

    public void Sample(InputState state)
    {
        // the real source keeps its own state: a scripted source only writes what changed
        real.ScrollDelta = 0f;
        Inner.Sample(real);
        for (int k = 1; k < (int)Key.Count; k++) state.SetKey((Key)k, real.GetKey((Key)k));
        state.ScrollDelta += real.ScrollDelta;
        state.Pad.CopyFrom(real.Pad);
        var pad = real.Pad;

        // the last one used wins: a real press or a moved mouse over the pad, any pad input over the mouse
        if (real.PointerDown || real.PointerPosition != lastRealPointer) PadIsLastUsed = false;
        if (pad.AnyActivity(PadDeadZone)) PadIsLastUsed = true;
        lastRealPointer = real.PointerPosition;

        if (SampleTap(state)) return;

        float padSteer = PadSteer(pad);
        int keyDir = (AnyHeld(RightKeys) ? 1 : 0) - (AnyHeld(LeftKeys) ? 1 : 0);
        // keys give a full lean; the stick its own, just past the joystick's drag threshold at the edge of its dead zone
        float lean = keyDir != 0 ? keyDir : padSteer;
        bool handAimed = FireAllowed?.Invoke() ?? false;
        bool fireHeld = AnyHeld(FireKeys) || pad.GetAxis(PadAxis.RightTrigger) >= TriggerPull;
        bool fire = handAimed && (fireHeld || (KeepFiring?.Invoke() ?? false));
        bool wanted = (lean != 0f || fire) && (SteerAllowed?.Invoke() ?? true);

        if (active)
        {
            if (real.PointerDown || !wanted)
            {
                // released where it is; a real press comes through as a fresh press next frame
                active = false;
                state.PointerDown = false;
                state.PointerPosition = finger;
                return;
            }
            float dt = host.TimeState.UnscaledDeltaTime;
            if (handAimed)
            {
                // the drag is the aim here: a held key or a leaning stick slides the finger on, and it stays where left
                var (w, h) = host.ScreenSize;
                var aim = pad.RightStick;
                if (aim.Length() <= PadDeadZone) aim = Vector2.Zero;
                var velocity = new Vector2(keyDir + padSteer + aim.X, aim.Y) * (AimSpeed * w);
                var next = finger + velocity * dt;
                if (next.X < w * 0.05f || next.X > w * 0.95f || next.Y < h * 0.05f || next.Y > h * 0.95f)
                {
                    // out of room at the screen's edge: lift and press again in the middle, as a thumb would
                    active = false;
                    state.PointerDown = false;
                    state.PointerPosition = finger;
                    return;
                }
                finger = next;
            }
            else
            {
                float offset = keyDir != 0 ? keyDir * EffectiveTravel
                    : MathF.Sign(lean) * (Nudge + MathF.Abs(lean) * MathF.Max(0f, EffectiveTravel - Nudge));
                var target = anchor + new Vector2(offset, fire ? Nudge : 0f);
                finger = MoveTowards(finger, target, Speed * dt);
            }
            state.PointerDown = true;
            state.PointerPosition = finger;
            return;
        }

        // only from a pointer that was up: a real release must still be seen as one
        if (wanted && !real.PointerDown && !state.PrevPointerDown && TryFindAnchor(out anchor))
        {
            active = true;
            // aimed by hand, the press begins just past the drag threshold so the first frame already fires
            finger = handAimed ? anchor + new Vector2(0f, Nudge) : anchor;
            state.PointerDown = true;
            state.PointerPosition = handAimed ? anchor : finger;
            return;
        }
        state.PointerDown = real.PointerDown;
        state.PointerPosition = real.PointerPosition;
    }

    /// <summary>The asked-for tap: this finger and the real one let go first, then one frame down and one up.</summary>
    bool SampleTap(InputState state)
    {
        if (tapDown)
        {
            tapDown = false;
            state.PointerDown = false;
            return true;
        }
        if (tapAt is not { } at) return false;
        if (active)
        {
            active = false;
            state.PointerDown = false;
            state.PointerPosition = finger;
            return true;
        }
        if (real.PointerDown) { tapAt = null; return false; }
        if (state.PrevPointerDown) { state.PointerDown = false; return true; }
        tapAt = null;
        tapDown = true;
        state.PointerDown = true;
        state.PointerPosition = at;
        return true;
    }

    bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys) if (real.GetKey(k)) return true;
        return false;
    }

    /// <summary>A spot in the lower middle of the screen whose whole drag path is free of buttons and panels.</summary>
    bool TryFindAnchor(out Vector2 at)
    {
        var (w, h) = host.ScreenSize;
        float travel = EffectiveTravel;
        ReadOnlySpan<float> rows = stackalloc float[] { 0.35f, 0.5f, 0.25f, 0.65f };
        foreach (float row in rows)
        {
            var p = new Vector2(w * 0.5f, h * row);
            if (Free(p) && Free(p + new Vector2(travel, 0f)) && Free(p - new Vector2(travel, 0f)) && Free(p + new Vector2(0f, Nudge)))
            {
                at = p;
                return true;
            }
        }
        at = default;
        return false;
    }

    bool Free(Vector2 p) => IsFree?.Invoke(p) ?? true;

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len < 1e-6f ? to : from + d / len * step;
    }
}
