namespace Engine.Replay;

/// <summary>
/// What one frame of the game read from outside: its length, the screen, the focus, the pointer, the wheel, the
/// keys and the game pad. Recorded as it was sampled and played back as written; a value type, copied freely, no allocation.
/// Positions are pixels from the bottom-left; the frame length is unscaled seconds after the host's clamp.
/// </summary>
public struct ReplayFrame
{
    public const int MaxKeys = 128;

    public float FrameSeconds;
    public int ScreenWidth, ScreenHeight;
    public Rect? SafeArea;
    public float DisplayScale;
    public bool FullScreen;
    /// <summary>The window was in the background (or minimised): the game was paused.</summary>
    public bool Paused;
    public Vector2 Pointer;
    public bool PointerDown;
    public float Scroll;
    /// <summary>Keys held, one bit per <see cref="Key"/>.</summary>
    public ulong KeysLow, KeysHigh;
    public bool PadConnected;
    /// <summary>Pad buttons held, one bit per <see cref="PadButton"/>.</summary>
    public ushort PadButtons;
    public float PadLeftX, PadLeftY, PadRightX, PadRightY, PadLeftTrigger, PadRightTrigger;

    public readonly bool GetKey(int k) => k < 64 ? (KeysLow & (1UL << k)) != 0 : (KeysHigh & (1UL << (k - 64))) != 0;

    public void SetKey(int k, bool down)
    {
        if (k < 64) { if (down) KeysLow |= 1UL << k; else KeysLow &= ~(1UL << k); }
        else { if (down) KeysHigh |= 1UL << (k - 64); else KeysHigh &= ~(1UL << (k - 64)); }
    }

    /// <summary>The state before a run's first frame: the header's screen, nothing pressed.</summary>
    public static ReplayFrame Initial(ReplayHeader h) => new()
    {
        FrameSeconds = h.FrameSeconds,
        ScreenWidth = h.Width,
        ScreenHeight = h.Height,
        SafeArea = h.SafeArea,
        DisplayScale = h.DisplayScale,
    };

    /// <summary>Reads what the host and the sampled input hold this frame.</summary>
    public static void Capture(EngineHost host, InputState input, ref ReplayFrame f)
    {
        f.FrameSeconds = host.TimeState.UnscaledDeltaTime;
        (f.ScreenWidth, f.ScreenHeight) = host.ScreenSize;
        f.SafeArea = host.SafeArea;
        f.DisplayScale = host.DisplayScale;
        f.FullScreen = host.FullScreen;
        f.Paused = host.IsPaused;
        f.Pointer = input.PointerPosition;
        f.PointerDown = input.PointerDown;
        f.Scroll = input.ScrollDelta;
        ulong lo = 0, hi = 0;
        var keys = input.keys;
        int n = Math.Min(keys.Length, MaxKeys);
        for (int k = 0; k < n; k++)
            if (keys[k]) { if (k < 64) lo |= 1UL << k; else hi |= 1UL << (k - 64); }
        f.KeysLow = lo;
        f.KeysHigh = hi;
        var pad = input.Pad;
        f.PadConnected = pad.Connected;
        ushort buttons = 0;
        for (int b = 0; b < (int)PadButton.Count; b++)
            if (pad.GetButton((PadButton)b)) buttons |= (ushort)(1 << b);
        f.PadButtons = buttons;
        f.PadLeftX = pad.GetAxis(PadAxis.LeftX);
        f.PadLeftY = pad.GetAxis(PadAxis.LeftY);
        f.PadRightX = pad.GetAxis(PadAxis.RightX);
        f.PadRightY = pad.GetAxis(PadAxis.RightY);
        f.PadLeftTrigger = pad.GetAxis(PadAxis.LeftTrigger);
        f.PadRightTrigger = pad.GetAxis(PadAxis.RightTrigger);
    }

    /// <summary>Writes the frame's input into the engine's state (the screen facts are the driver's).</summary>
    public readonly void Apply(InputState input)
    {
        input.PointerPosition = Pointer;
        input.PointerDown = PointerDown;
        input.ScrollDelta = Scroll;
        var keys = input.keys;
        int n = Math.Min(keys.Length, MaxKeys);
        for (int k = 0; k < n; k++) keys[k] = GetKey(k);
        var pad = input.Pad;
        pad.SetConnected(PadConnected);
        for (int b = 0; b < (int)PadButton.Count; b++) pad.SetButton((PadButton)b, (PadButtons & (1 << b)) != 0);
        pad.SetAxis(PadAxis.LeftX, PadLeftX);
        pad.SetAxis(PadAxis.LeftY, PadLeftY);
        pad.SetAxis(PadAxis.RightX, PadRightX);
        pad.SetAxis(PadAxis.RightY, PadRightY);
        pad.SetAxis(PadAxis.LeftTrigger, PadLeftTrigger);
        pad.SetAxis(PadAxis.RightTrigger, PadRightTrigger);
    }

    /// <summary>The pad reads the same in both frames.</summary>
    public readonly bool SamePad(in ReplayFrame o)
        => PadConnected == o.PadConnected && PadButtons == o.PadButtons
        && PadLeftX == o.PadLeftX && PadLeftY == o.PadLeftY && PadRightX == o.PadRightX && PadRightY == o.PadRightY
        && PadLeftTrigger == o.PadLeftTrigger && PadRightTrigger == o.PadRightTrigger;
}
