using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// The desktop window over raylib: owns the frame loop (vsync, the display's rate or the game's target frame rate),
/// keeps the host's screen size and scale current, feeds the window's input, and tells the host about focus and close.
/// There is one window per process.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    static DesktopWindow? open;

    readonly Stopwatch clock = new();
    double lastFrameAt = -1;
    // when the last drawn frame's period began, for the frame cap
    double paceFrom = -1;
    int appliedFps = int.MinValue;
    int? fixedRate;
    bool closed;

    DesktopWindow(EngineHost host)
    {
        Host = host;
        Drawer = new WindowDrawer();
        Input = new WindowInput();
    }

    public EngineHost Host { get; }
    public WindowDrawer Drawer { get; }
    public WindowInput Input { get; }
    /// <summary>The display's refresh rate (60 when the display does not say).</summary>
    public int DisplayRate { get; private set; } = 60;
    /// <summary>The window's close button was pressed.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Opens the window, sets it as the host's drawer and input, and keeps the host's screen facts.</summary>
    public static DesktopWindow Open(EngineHost host, DesktopWindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (open != null) throw new InvalidOperationException("A window is already open in this process.");
        if (options.FrameRate is < 0) throw new ArgumentOutOfRangeException(nameof(options), "FrameRate must be 0 (uncapped) or more");
        using (var probe = DisplayProbe.Open(out string? why))
        {
            if (why != null) throw new WindowOpenException(why);
            Logging.RaylibLog.Install();
            // a fixed or lifted rate is the window's own: the display's sync would hold it back
            SetConfigFlags(options.FrameRate == null ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
            InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        }
        if (!IsWindowReady())
            throw new WindowOpenException("the window could not be opened (no usable display or OpenGL driver; see the lines above)");

        var w = new DesktopWindow(host) { fixedRate = options.FrameRate };
        open = w;
        // Escape belongs to the game; the window closes by its close button or Application.Quit
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(90, 160);
        int rate = GetMonitorRefreshRate(GetCurrentMonitor());
        w.DisplayRate = rate > 0 ? rate : 60;
        if (options.FitToMonitor) w.FitToMonitor();
        if (options.IconPath != null) SetIcon(options.IconPath, host);
        host.Drawer = w.Drawer;
        w.Drawer.Add(new Rendering.SceneRenderer());
        Engine.Rendering.RenderWorld.Of(host).ListsNewMeshes = true;
        host.InputSource = w.Input;
        host.FullScreenRequested = w.SetFullScreen;
        if (options.FullScreen) w.SetFullScreen(true);
        w.RefreshScreen();
        w.clock.Start();
        return w;
    }

    static void SetIcon(string path, EngineHost host)
    {
        if (!File.Exists(path)) { host.Log.Write(LogLevel.Warning, $"Window icon {path} not found: the system's default is shown"); return; }
        var image = LoadImage(path);
        if (image.Width <= 0) { host.Log.Write(LogLevel.Warning, $"Window icon {path} is not a readable PNG: the system's default is shown"); return; }
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (mw <= 0 || mh <= 0) return;
        // leave room for the title bar and a task bar
        const int room = 60;
        float k = Math.Min((float)(mw - room) / w, (float)(mh - room) / h);
        if (k >= 1f) return;
        SetWindowSize(Math.Max(90, (int)(w * k)), Math.Max(160, (int)(h * k)));
        SetWindowPosition((mw - (int)(w * k)) / 2, (mh - (int)(h * k)) / 2);
    }

    /// <summary>Switches borderless full screen on the current monitor on or off.</summary>
    public void SetFullScreen(bool value)
    {
        if (closed) return;
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) != value) ToggleBorderlessWindowed();
        Host.FullScreen = value;
    }

    /// <summary>Runs one frame at the real time since the last one; false, running none, once the window was closed or the game quit.</summary>
    public bool RunFrame()
    {
        if (closed) return false;
        if (WindowShouldClose()) CloseRequested = true;
        if (CloseRequested || Host.QuitRequested) return false;

        bool paused = !IsWindowFocused() || IsWindowMinimized();
        if (paused != Host.IsPaused) Host.Log.Write(LogLevel.Info, paused ? "Window in the background: game paused" : "Window in front: game resumed");
        Host.NotifyPause(paused);
        RefreshScreen();
        ApplyFrameRate();

        double now = clock.Elapsed.TotalSeconds;
        // the first frame does not count the time spent loading before it
        float dt = lastFrameAt < 0 ? 1f / DisplayRate : SnapToRate((float)(now - lastFrameAt), appliedFps);
        lastFrameAt = now;

        long drawnBefore = Drawer.FramesDrawn;
        Host.Frame(dt);
        if (drawnBefore == 0 && Drawer.FramesDrawn > 0) LogFirstFrame();
        EndFrame(Drawer.FramesDrawn != drawnBefore);
        return true;
    }

    /// <summary>
    /// A frame whose length, screen and focus come from elsewhere (a replay has set them on the host): the window's
    /// own focus and size are not applied, the window is sized to the host's screen. A null length runs no game frame
    /// and only draws the picture again; draw false runs the frame without drawing it (a replay played fast). False
    /// once the window was closed or the game quit.
    /// </summary>
    public bool RunDrivenFrame(float? frameSeconds, bool draw = true)
    {
        if (closed) return false;
        if (WindowShouldClose()) CloseRequested = true;
        if (CloseRequested || Host.QuitRequested) return false;
        var (w, h) = Host.ScreenSize;
        if (!IsWindowMinimized() && (GetRenderWidth() != w || GetRenderHeight() != h) && w > 0 && h > 0) SetWindowSize(w, h);
        ApplyFrameRate();
        long drawnBefore = Drawer.FramesDrawn;
        if (frameSeconds is float dt)
        {
            var drawer = Host.Drawer;
            if (!draw) Host.Drawer = null;
            try { Host.Frame(dt); }
            finally { Host.Drawer = drawer; }
        }
        else if (draw)
        {
            try { Drawer.Draw(Host); } catch (Exception e) { Engine.Log.Exception(e); }
        }
        EndFrame(Drawer.FramesDrawn != drawnBefore);
        return true;
    }

    /// <summary>
    /// Holds a drawn frame to the frame cap and fetches the window's events for the next one. A frame that drew nothing
    /// shows the picture still waiting, so the window never lags behind the game while nothing is drawn.
    /// </summary>
    void EndFrame(bool drew)
    {
        if (drew) Pace();
        else Drawer.ShowWaitingPicture();
        PollInputEvents();
    }

    // vsync holds the swap to the display where it works; the cap covers virtual screens where it does not
    void Pace()
    {
        if (appliedFps <= 0) return;
        double period = 1.0 / appliedFps, now = clock.Elapsed.TotalSeconds;
        if (paceFrom >= 0 && now - paceFrom < period)
        {
            WaitTime(period - (now - paceFrom));
            now = clock.Elapsed.TotalSeconds;
        }
        paceFrom = now;
    }

    void LogFirstFrame()
    {
        // how long a player waits for the first picture, read by the start-up benchmark
        double since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Host.Log.Write(LogLevel.Info, $"First frame drawn {since.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");
    }

    /// <summary>Runs frames until the window closes, the game quits or the stop condition holds.</summary>
    public void Run(Func<bool>? stop = null)
    {
        while (RunFrame())
            if (stop != null && stop()) break;
    }

    /// <summary>Draws the current state once more and writes the picture to a PNG file.</summary>
    public ScreenshotResult SaveScreenshot(string path)
    {
        if (closed) return new ScreenshotResult(path, false, "the window is closed");
        Drawer.RequestScreenshot(path);
        try { Drawer.Draw(Host); } catch (Exception e) { return new ScreenshotResult(path, false, e.Message); }
        return Drawer.LastScreenshot ?? new ScreenshotResult(path, false, "nothing was drawn");
    }

    void RefreshScreen()
    {
        // a minimised window reports no size: the game keeps the last one
        if (!IsWindowMinimized() && GetRenderWidth() > 0 && GetRenderHeight() > 0)
        {
            var size = (GetRenderWidth(), GetRenderHeight());
            if (size != Host.ScreenSize && clock.IsRunning) Host.Log.Write(LogLevel.Info, $"Window resized to {size.Item1}x{size.Item2}");
            Host.ScreenSize = size;
        }
        var scale = GetWindowScaleDPI();
        Host.DisplayScale = scale.X > 0 ? scale.X : 1f;
        Host.FullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
    }

    /// <summary>
    /// A frame within 5 % of a whole number of display periods counts as exactly that: the game moves as evenly as
    /// the display shows it, and a recording of the run need not write the timer's jitter down each frame.
    /// </summary>
    public static float SnapToRate(float seconds, int framesPerSecond)
    {
        if (framesPerSecond <= 0) return seconds;
        float period = 1f / framesPerSecond;
        for (int n = 1; n <= 4; n++)
            if (MathF.Abs(seconds - n * period) < 0.05f * period) return n * period;
        return seconds;
    }

    void ApplyFrameRate()
    {
        // a rate given when the window opened wins over the game's own target; 0 lifts the cap
        appliedFps = fixedRate ?? (Host.TargetFrameRate > 0 ? Host.TargetFrameRate : DisplayRate);
    }

    /// <summary>Tells the game it quits and closes the window.</summary>
    public void Dispose()
    {
        if (closed) return;
        Host.NotifyQuit();
        closed = true;
        if (Host.Drawer == Drawer) Host.Drawer = null;
        if (Host.InputSource == Input) Host.InputSource = Host.ScriptedInput;
        Host.FullScreenRequested = null;
        CloseWindow();
        Input.Dispose();
        open = null;
    }
}
