using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using DorivIriver.Korvath.UI;
using Engine.UI;
using Raylib_cs;

namespace Game.Tests.App;

/// <summary>A test that drives the game's real window with real X events: needs a display and xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (new DisplayFactAttribute().Skip is { } skip) Skip = skip;
        else if (!WindowPlay.HasXdotool) Skip = "needs xdotool (installed by .ci/run)";
    }
}

/// <summary>
/// The game played as a person plays it: the executable in its window, pressed, dragged, keyed, resized and closed
/// through the X server. What happened is read from what the game writes: its log, analytics, save and screenshot.
/// </summary>
public class WindowPlayTests
{
    [XdotoolFact]
    public void StartRunFirePauseResumeResizeAndCloseByTheWindowsCloseRequest()
    {
        using var exclusive = WindowLock.Take();
        const int W = 540, H = 960;
        var layout = WindowPlay.Layout.Of(W, H);
        string data = KorvathProcess.TempFolder();
        string shot = Path.Combine(data, "last.png");
        using var game = WindowPlay.Start(["--size", $"{W}x{H}", "--data-dir", data, "--screenshot", shot]);

        game.WaitFor("is ready to start", 60);
        var win = game.FindWindow();
        // the start panel fades in
        Thread.Sleep(1500);
        Assert.Equal((W, H), (win.Width, win.Height));

        // START by one fast click: press and release with nothing between
        WindowPlay.Xdotool($"mousemove {win.X + layout.Start.X} {win.Y + layout.Start.Y} click 1");
        game.WaitFor("LevelStarted", 10);

        // drag sideways to run (this road looks right: a drag to the left runs forward), then let go once
        int x0 = win.X + W / 2, y0 = win.Y + H * 3 / 4;
        WindowPlay.Xdotool($"mousemove {x0} {y0} mousedown 1");
        for (int i = 1; i <= 10; i++) WindowPlay.Xdotool($"mousemove {x0 - 14 * i} {y0}");
        Thread.Sleep(3500);
        WindowPlay.Xdotool("mouseup 1");
        // the character fires by itself at each monster that comes until the road is clear
        game.WaitFor("Stage First road: every monster beaten", 90);

        WindowPlay.Xdotool("key Escape");
        game.WaitFor("Game paused", 10);
        WindowPlay.Xdotool($"mousemove {win.X + layout.Resume.X} {win.Y + layout.Resume.Y} click 1");
        game.WaitFor("Game resumed", 10);

        WindowPlay.Xdotool($"windowsize {win.Id} 1600 900");
        game.WaitFor("Window resized to 1600x900", 10);
        WindowPlay.Xdotool($"windowsize {win.Id} {W} {H}");
        game.WaitFor($"Window resized to {W}x{H}", 10);
        Thread.Sleep(1000);

        WindowPlay.SendCloseRequest(win.Id);
        var (exit, output) = game.WaitForExit(30);
        Assert.True(exit == 0, output);
        Assert.Contains("Korvath stopped (window closed)", output);
        Assert.DoesNotContain("[error]", output);

        // analytics saw the level start; the save was written on quit
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString() ?? "").ToArray();
        Assert.Equal(["level_started"], events);
        Assert.Contains("GameSave", File.ReadAllText(Path.Combine(data, "preferences.json")));

        // the last picture is the level being played at the size it came back to, its panels drawn where they belong
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((W, H), (image.Width, image.Height));
            ScreenshotAssert.ColourIn(image, layout.StageCounterStrip, HudStyle.PanelFill, "stage counter panel");
            ScreenshotAssert.ColourIn(image, layout.HealthStrip, HudStyle.PanelFill, "health panel");
        }
        finally { Raylib.UnloadImage(image); }
    }
}

/// <summary>The first level to the second by real clicks, keys and drags, in a phone-shaped and a landscape window.</summary>
public class WindowFlowTests
{
    [XdotoolTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void StartWinTheFirstLevelCloseTheAdvertisementByItsCloseButtonAndStartTheSecond(int width, int height)
    {
        // a screen of its own, wide enough for the landscape window
        using var screen = WindowPlay.VirtualScreen.Start(1920, 1200);
        var layout = WindowPlay.Layout.Of(width, height);
        string data = KorvathProcess.TempFolder();
        using var game = WindowPlay.Start(["--size", $"{width}x{height}", "--data-dir", data], screen.Display);
        var x = new WindowPlay.XInput(screen.Display);

        game.WaitFor("Level Level01 is ready to start", 60);
        var win = game.FindWindow(screen.Display);
        Assert.Equal((width, height), (win.Width, win.Height));
        Thread.Sleep(1500);
        x.Run($"mousemove {win.X + layout.Start.X} {win.Y + layout.Start.Y} click 1");
        game.WaitFor("LevelStarted] tag: Level01", 10);
        var played = Stopwatch.StartNew();

        // run; the road's monsters fall to the debug key once they are up; on through the open gate into the boss's ring
        int x0 = win.X + width / 2, y0 = win.Y + height * 3 / 4;
        x.Run($"mousemove {x0} {y0} mousedown 1");
        for (int i = 1; i <= 10; i++) x.Run($"mousemove {x0 - 14 * i} {y0}");
        PressUntil(x, game, "key w", "Stage First road: every monster beaten", 30);
        game.WaitFor("Stage 1 of 2 cleared", 60);
        x.Run("mouseup 1");
        // between the stages: on to the next by its button, then run into the ring
        Thread.Sleep(2000);
        x.Run($"mousemove {win.X + layout.StageNext.X} {win.Y + layout.StageNext.Y} click 1");
        Thread.Sleep(500);
        x.Run($"mousemove {x0} {y0} mousedown 1");
        for (int i = 1; i <= 10; i++) x.Run($"mousemove {x0 - 14 * i} {y0}");
        // the boss falls to the same key once its ring has woken
        PressUntil(x, game, "key w", "LevelCompleted] tag: Level01", 30);
        x.Run("mouseup 1");

        // the result screen's button, then the advertisement's close button, each one click; advertisements come
        // at most once a minute of play, and a level by the debug key is quicker than that
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(3, 63 - played.Elapsed.TotalSeconds)));
        x.Run($"mousemove {win.X + layout.FinishNext.X} {win.Y + layout.FinishNext.Y} click 1");
        Thread.Sleep(1500);
        Assert.False(game.Said("Level Level02 is ready"), "the advertisement did not come between the levels");
        x.Run($"mousemove {win.X + layout.AdClose.X} {win.Y + layout.AdClose.Y} click 1");
        game.WaitFor("Level Level02 is ready to start", 30);
        Thread.Sleep(1500);
        x.Run($"mousemove {win.X + layout.Start.X} {win.Y + layout.Start.Y} click 1");
        game.WaitFor("LevelStarted] tag: Level02", 10);

        WindowPlay.SendCloseRequest(win.Id, screen.Display);
        var (exit, output) = game.WaitForExit(30);
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("[error]", output);
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).Select(e => $"{e.GetProperty("event").GetString()} {e.GetProperty("tag").GetString()}").ToArray();
        Assert.Equal(["level_started Level01", "level_completed Level01", "level_started Level02"], events);
    }

    /// <summary>Presses a key every 0.7 s until the game says the text.</summary>
    static void PressUntil(WindowPlay.XInput x, WindowPlay.Game game, string command, string text, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!game.Said(text) && DateTime.UtcNow < until)
        {
            x.Run(command);
            Thread.Sleep(700);
        }
        game.WaitFor(text, 1);
    }
}

/// <summary>A theory that drives the game's real window with real X events: needs a display and xdotool.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (new XdotoolFactAttribute().Skip is { } skip) Skip = skip;
        else if (!WindowPlay.VirtualScreen.Available) Skip = "needs Xvfb (installed by .ci/run)";
    }
}

/// <summary>The running executable, xdotool and the X calls the window tests use.</summary>
static class WindowPlay
{
    public static bool HasXdotool => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>xdotool on one display.</summary>
    public sealed class XInput(string display)
    {
        public string Run(string arguments) => Xdotool(arguments, display);
    }

    /// <summary>An X server of its own (Xvfb) for one test, ended with it.</summary>
    public sealed class VirtualScreen : IDisposable
    {
        readonly Process server;
        public string Display { get; }

        VirtualScreen(Process server, string display) { this.server = server; Display = display; }

        public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));

        public static VirtualScreen Start(int width, int height)
        {
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(20)) && line.Result is { Length: > 0 }, "Xvfb did not start");
            return new VirtualScreen(p, ":" + line.Result!.Trim());
        }

        public void Dispose()
        {
            if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
            server.Dispose();
        }
    }

    /// <summary>Runs one xdotool command line and returns what it printed.</summary>
    public static string Xdotool(string arguments, string? display = null)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) info.Environment["DISPLAY"] = display;
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), $"xdotool {arguments} hung");
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: exit {p.ExitCode} {error}");
        return output;
    }

    public sealed record Window(long Id, int X, int Y, int Width, int Height);

    public static Game Start(IEnumerable<string> args, string? display = null) => new(args, display);

    /// <summary>The game's process with every line it wrote, waited on line by line.</summary>
    public sealed class Game : IDisposable
    {
        readonly Process process;
        readonly ConcurrentQueue<string> lines = new();

        public Game(IEnumerable<string> args, string? display)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "korvath.dll");
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            foreach (var a in args) info.ArgumentList.Add(a);
            if (display != null) info.Environment["DISPLAY"] = display;
            process = Process.Start(info)!;
            process.StandardInput.Close();
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output => string.Join('\n', lines);

        public bool Said(string text) => lines.Any(l => l.Contains(text));

        public void WaitFor(string text, int seconds)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                if (lines.Any(l => l.Contains(text))) return;
                Assert.False(process.HasExited, $"the game ended before '{text}':\n{Output}");
                Thread.Sleep(50);
            }
            Assert.Fail($"the game did not say '{text}' within {seconds} s:\n{Output}");
        }

        /// <summary>The game's visible window (found by its process) and where it lies on the screen.</summary>
        public Window FindWindow(string? display = null)
        {
            string ids = Xdotool($"search --sync --onlyvisible --pid {process.Id}", display);
            long id = long.Parse(ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
            var geometry = Xdotool($"getwindowgeometry --shell {id}", display).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
            return new Window(id, geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
        }

        public (int Exit, string Output) WaitForExit(int seconds)
        {
            Assert.True(process.WaitForExit(seconds * 1000), $"the game did not end within {seconds} s:\n{Output}");
            process.WaitForExit();
            return (process.ExitCode, Output);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    /// <summary>
    /// Where things are drawn at a window size, from the same interface laid out headless: the places a person would
    /// look for on the screen. Points count from the window's top-left, rectangles from its bottom-left.
    /// </summary>
    public sealed record Layout((int X, int Y) Start, (int X, int Y) Resume, (int X, int Y) StageNext, (int X, int Y) FinishNext, (int X, int Y) AdClose,
        Rect StageCounterStrip, Rect HealthStrip)
    {
        public static Layout Of(int width, int height)
        {
            using var game = new BotGame(houseAds: true);
            game.Bot.Enabled = false;
            var host = game.Host;
            host.ScreenSize = (width, height);
            var frames = host.FindObjectsOfType<FrameUIManager>().Single();
            host.Until("the level-start frame", () => frames.GetFrame<UILevelStartFrame>() is { IsShown: true }, 60f);
            host.RunSeconds(1f);
            var start = frames.GetFrame<UILevelStartFrame>()!.GetComponentInChildren<UINextButton>()!.ClickButton!;
            var startAt = Centre(start, height);
            host.ScriptedInput.PointerDown(new Vector2(startAt.X, height - startAt.Y));
            host.Frame();
            host.ScriptedInput.PointerUp();
            host.Until("the level started by START", () => game.Machine.CurrentState is LevelState, 10f);
            host.RunSeconds(1f);
            var level = frames.GetFrame<UILevelFrame>()!;
            var counter = ((RectTransform)level.GetComponentInChildren<UIStageCounter>(true)!.Transform).ParentRect!.ScreenRect;
            var health = ((RectTransform)level.GetComponentInChildren<UIPlayerHealthBar>(true)!.Transform).ScreenRect;
            var menu = host.FindObjectsOfType<GameMenu>().Single();
            menu.Pause();
            host.RunFrames(30);
            var resumeAt = Centre(menu.PauseFrame!.ResumeButton!, height);
            menu.Resume();
            frames.ShowFrame<UIStageFinish>(true, false);
            host.RunSeconds(1.5f);
            var stageNextAt = Centre(frames.GetFrame<UIStageFinish>()!.GetComponentInChildren<UINextButton>()!.ClickButton!, height);
            frames.ShowFrame<UILevelFinishFrame>(true, false);
            host.RunSeconds(1.5f);
            var nextAt = Centre(frames.GetFrame<UILevelFinishFrame>()!.GetComponentInChildren<UINextButton>()!.ClickButton!, height);
            game.HouseAds!.Show("layout", () => { });
            host.RunFrames(5);
            var closeAt = Centre(game.HouseAds.CloseButton!, height);
            return new Layout(startAt, resumeAt, stageNextAt, nextAt, closeAt, StripOf(counter), StripOf(health));
        }

        static (int X, int Y) Centre(Button button, int height)
        {
            var r = ((RectTransform)button.Transform).ScreenRect;
            return ((int)(r.X + r.Width / 2), (int)(height - (r.Y + r.Height / 2)));
        }

        static Rect StripOf(Rect r) => new(r.X + r.Width * 0.25f, r.Y + r.Height - 14f, r.Width * 0.5f, 8f);
    }

    /// <summary>Asks the window to close as a window manager does: a WM_DELETE_WINDOW client message.</summary>
    public static void SendCloseRequest(long window, string? name = null)
    {
        nint display = name != null ? XOpenDisplayNamed(name) : XOpenDisplay(0);
        Assert.True(display != 0, "cannot open the X display");
        try
        {
            var ev = new XClientMessageEvent
            {
                Type = 33, // ClientMessage
                Window = (nint)window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
                Data1 = 0, // CurrentTime
            };
            Assert.True(XSendEvent(display, (nint)window, false, 0, ref ev) != 0, "the close request was not sent");
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nint Window;
        [FieldOffset(40)] public nint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")] static extern nint XOpenDisplayNamed([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(nint display, nint window, bool propagate, nint mask, ref XClientMessageEvent ev);
}
