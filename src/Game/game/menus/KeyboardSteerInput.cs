namespace DorivIriver.Korvath;

/// <summary>
/// The keyboard as a second finger: while a steer key is held, a finger is pressed at a free spot of the screen and
/// dragged to the side, so the joystick and everything listening to it see exactly what a real drag gives. It wraps
/// the host's own source and never hides the real pointer: a real press ends the keyboard's finger (one frame up,
/// then the real press), and the keyboard waits while the real pointer is down.
/// </summary>
public sealed class KeyboardSteerInput : IInputSource
{
    readonly InputState real = new();
    readonly EngineHost host;
    Vector2 finger, anchor;
    bool active;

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
    public Key FireKey = Key.Space;

    /// <summary>Whether the keyboard may steer now (in play and not paused); none: always.</summary>
    public Func<bool>? SteerAllowed;
    /// <summary>
    /// Whether the stage is aimed by hand: the fire key presses the finger, and the steer keys slide it (the aim)
    /// rather than hold it to a side; none: never.
    /// </summary>
    public Func<bool>? FireAllowed;
    /// <summary>Whether a screen point is free of interface that takes the pointer; none: every point is.</summary>
    public Func<Vector2, bool>? IsFree;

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

    public void Sample(InputState state)
    {
        // the real source keeps its own state: a scripted source only writes what changed
        real.ScrollDelta = 0f;
        Inner.Sample(real);
        for (int k = 1; k < (int)Key.Count; k++) state.SetKey((Key)k, real.GetKey((Key)k));
        state.ScrollDelta += real.ScrollDelta;

        int dir = (AnyHeld(RightKeys) ? 1 : 0) - (AnyHeld(LeftKeys) ? 1 : 0);
        bool handAimed = FireAllowed?.Invoke() ?? false;
        bool fire = real.GetKey(FireKey) && handAimed;
        bool wanted = (dir != 0 || fire) && (SteerAllowed?.Invoke() ?? true);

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
                // the drag is the aim here: a held key slides the finger on, a released one leaves it where it is
                var (w, _) = host.ScreenSize;
                float x = Math.Clamp(finger.X + dir * AimSpeed * w * dt, w * 0.05f, w * 0.95f);
                finger = new Vector2(x, anchor.Y + Nudge);
            }
            else
            {
                var target = anchor + new Vector2(dir * EffectiveTravel, fire ? Nudge : 0f);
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
            finger = anchor;
            state.PointerDown = true;
            state.PointerPosition = finger;
            return;
        }
        state.PointerDown = real.PointerDown;
        state.PointerPosition = real.PointerPosition;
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
