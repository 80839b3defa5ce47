using System.Runtime.InteropServices;
using Engine.Desktop;

namespace App;

public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        // the designer's tools run before any option is read: they open no window and start no game
        if (args.Length > 0 && args[0] == "check") return Commands.CheckCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "map") return Commands.MapCommand.Run(args[1..]);
        if (!AppOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"korvath: {error}");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine($"Korvath {GameVersion.Text}");
            return ExitOk;
        }
        try { return Run(options); }
        catch (OutOfMemoryException)
        {
            // before the game could say so itself (while starting, or while stopping)
            Console.Error.WriteLine("korvath: ran out of memory and stops");
            return ExitFailure;
        }
    }

    static int Run(AppOptions o)
    {
        // the game's sounds are made while the window opens, not after it
        if (!o.Headless) Content.Audio.GameSounds.PrepareInBackground();
        using var data = DataFolder.Prepare(o.DataDir);
        var engineOptions = new EngineOptions
        {
            Seed = o.Seed,
            DataDir = data.Path,
            // a long game would keep every line in memory
            CaptureLog = false,
        };
        if (o.SizeGiven || !o.Headless) { engineOptions.ScreenWidth = o.Width; engineOptions.ScreenHeight = o.Height; }
        engineOptions.SafeArea = o.SafeArea;

        using var host = o.Headless ? EngineHost.CreateHeadless(engineOptions) : EngineHost.CreateForPlatform(engineOptions);
        host.Log.AddSink(new ConsoleLogSink());
        using var file = data.LogWriter != null ? new TextLogSink(data.LogWriter) : null;
        if (file != null) host.Log.AddSink(file);
        if (data.Warning != null) host.Log.Write(LogLevel.Warning, data.Warning);
        host.Log.Write(LogLevel.Info, $"Korvath {GameVersion.Text} starting: {(o.Headless ? "headless" : $"window {o.Width}x{o.Height}")}, seed {o.Seed}, data folder {data.Path ?? "none"}");

        using var stop = new StopSignal();
        DesktopWindow? window = null;
        bool outOfMemory = false;
        try
        {
            if (!o.Headless)
            {
                try
                {
                    window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = o.Width, Height = o.Height, FullScreen = o.FullScreen, FitToMonitor = !o.SizeGiven,
                        IconPath = Path.Combine(Content.GameBoot.DataDirectory, "icon.png") });
                }
                catch (WindowOpenException e)
                {
                    host.Log.Write(LogLevel.Error, "Cannot open the window: " + e.Message);
                    return ExitFailure;
                }
                AddDrawLayers(window);
            }

            // the sound device; none (as under a virtual screen) leaves the game silent on the same clock
            using var audio = window != null ? Engine.Desktop.Audio.RaylibAudioBackend.TryOpen() : null;
            if (audio != null) host.GetModule<Engine.Audio.AudioSystem>().Backend = audio;
            host.GetModule<Engine.Audio.AudioSystem>().LogSounds = o.LogSounds;
            Content.GameBoot.CreateServices(host, data.Path, windowed: window != null,
                housePresenter: window != null ? new Content.Ads.HouseAdvertPresenter(host) : null, adsAllowed: !o.NoAds);

            // statics are reset when the host is made: the stress switch is set after it
            if (o.Stress) Content.Showcase.ShowcaseScene.Stress = true;
            Content.UI.GameFrames.CheatsEnabled = o.Cheats;
            // the recorder hears the flow signals, which a new host resets: made after the host, before the boot
            using var recorder = o.Autoplay || o.Levels != null || o.Summary != null ? new Content.Bot.PlayRecorder() : null;
            int? bootError = Boot(host, o.Scene, o.LevelsDir);
            if (bootError != null) return bootError.Value;
            var stats = o.Stats ? new FrameStats() : null;
            if (o.Autoplay)
            {
                Content.Bot.AutoPlayer.Attach(host);
                // the window writes the pointer every frame: the bot's finger alone moves it, the window keeps the keys
                if (window != null) host.InputSource = new CombinedInput(new KeysOnlyInput(window.Input), host.ScriptedInput);
                host.Log.Write(LogLevel.Info, "Autoplay: the bot plays.");
            }
            // a bot that cannot finish its levels must not run for ever
            float? giveUpAt = o.Autoplay && o.Levels != null && o.Frames == null && o.Seconds == null ? AutoplayGameSecondsPerLevel * o.Levels.Value : null;

            int frames = 0;
            var started = host.RealTime.Elapsed;
            bool LevelsDone() => o.Levels is int l && recorder != null && recorder.LevelsFinished >= l;
            bool GaveUp() => giveUpAt is float g && host.TimeState.UnscaledTime >= g;
            bool Done() =>
                stop.Requested || host.QuitRequested || LevelsDone() || GaveUp()
                || (o.Frames is int n && frames >= n)
                || (o.Seconds is float s && (o.Headless ? host.TimeState.UnscaledTime >= s - 1e-6 : (host.RealTime.Elapsed - started).TotalSeconds >= s));

            if (window != null)
            {
                while (!Done() && window.RunFrame())
                {
                    frames++;
                    stats?.Add(host, window);
                }
            }
            else
            {
                while (!Done()) { host.Frame(); frames++; stats?.Add(host, null); }
            }

            if (window != null && o.Screenshot != null)
            {
                var shot = window.SaveScreenshot(o.Screenshot);
                if (shot.Saved) host.Log.Write(LogLevel.Info, $"Screenshot written to {shot.Path}");
                else
                {
                    host.Log.Write(LogLevel.Error, $"Screenshot '{shot.Path}' could not be written: {shot.Error}");
                    return ExitFailure;
                }
            }
            if (stats != null) Console.WriteLine(stats.Report());
            bool gaveUp = !LevelsDone() && GaveUp();
            if (gaveUp) host.Log.Write(LogLevel.Error, $"Autoplay gave up after {giveUpAt:0} s of game time with {recorder!.LevelsFinished} of {o.Levels} levels ended.");
            if (recorder != null)
            {
                Console.WriteLine(recorder.ToText());
                if (o.Summary != null)
                {
                    try
                    {
                        recorder.WriteJson(o.Summary);
                        host.Log.Write(LogLevel.Info, $"Summary written to {Path.GetFullPath(o.Summary)}");
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        host.Log.Write(LogLevel.Error, $"Summary '{o.Summary}' could not be written: {e.Message}");
                        return ExitFailure;
                    }
                }
            }
            if (gaveUp) return ExitFailure;
            string why = window?.CloseRequested == true ? "window closed" : host.QuitRequested ? "quit" : stop.Requested ? "interrupted" : "done";
            host.Log.Write(LogLevel.Info, $"Korvath stopped ({why}) after {frames} frames");
            return ExitOk;
        }
        catch (OutOfMemoryException)
        {
            outOfMemory = true;
            // what was won is already saved: it was written the moment it was earned
            host.Log.Write(LogLevel.Error, "Korvath ran out of memory and stops; progress was saved when it was earned.");
            return ExitFailure;
        }
        catch (Exception e)
        {
            host.Log.Write(LogLevel.Error, $"Korvath failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return ExitFailure;
        }
        finally
        {
            // the game saves on quit: it hears it however the run ends (out of memory, saving could fail half-way)
            try
            {
                if (window != null) window.Dispose();
                else if (!outOfMemory) host.NotifyQuit();
            }
            catch (OutOfMemoryException) { }
        }
    }

    /// <summary>What the window draws, bottom first.</summary>
    static void AddDrawLayers(DesktopWindow window)
    {
        window.Drawer.Add(new PlaceholderLayer(Content.GameBoot.DescribeState));
        // the interface draws with the shipped face, rasterised crisp at each size
        string font = Path.Combine(Content.GameBoot.DataDirectory, "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(font))
        {
            Engine.UI.Font.Default.Glyphs = new Engine.Desktop.UI.RaylibGlyphSource(font);
            if (window.Drawer.Find<Engine.Desktop.Rendering.SceneRenderer>() is { } scene) scene.FontPath = font;
        }
        else window.Host.Log.Write(LogLevel.Warning, $"Font '{font}' is missing; interface text uses fixed boxes.");
        window.Drawer.Add(new Engine.Desktop.UI.InterfaceLayer
        {
            // world-space canvases (the bars over units) are seen through the main camera; none: not drawn
            WorldToScreen = p => Engine.Rendering.Camera.Main is { } cam ? cam.WorldToScreenPoint(p) : new Vector3(0f, 0f, -1f),
        });
    }

    /// <summary>Registers the game and loads the first scene; an exit code when that cannot be done.</summary>
    static int? Boot(EngineHost host, string? scene, string? levelsDir)
    {
        try { return BootScenes(host, scene, levelsDir); }
        catch (Content.ContentFileException e)
        {
            // a bad level or list file stops the game at start, naming the file, the field and what was expected
            host.Log.Write(LogLevel.Error, "Cannot start: " + e.Message);
            return ExitFailure;
        }
    }

    static int? BootScenes(EngineHost host, string? scene, string? levelsDir)
    {
        if (scene == null)
        {
            Content.GameBoot.Boot(host, levelsDir);
            return null;
        }
        Content.GameBoot.Register(host, levelsDir);
        if (!host.Scenes.IsRegistered(scene))
        {
            string known = string.Join(", ", host.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal));
            host.Log.Write(LogLevel.Error, $"--scene expects a registered scene name (got '{scene}'); registered: {known}");
            return ExitUsage;
        }
        host.Scenes.LoadSceneNow(scene);
        // A level loaded alone has no start scene to lend it the player's camera and joystick.
        if (Engine.Rendering.Camera.Main == null && DorivIriver.Korvath.SignalBus.RaidScene.Value != null) Content.Player.PlayerStartScene.Build();
        return null;
    }

    /// <summary>Game seconds a bot gets for each level it is asked to finish before the run gives up.</summary>
    public const float AutoplayGameSecondsPerLevel = 600f;

    /// <summary>The keys of another source (the window's), without its pointer: the bot's finger owns the pointer.</summary>
    sealed class KeysOnlyInput : IInputSource
    {
        readonly IInputSource keys;
        readonly InputState scratch = new();
        public KeysOnlyInput(IInputSource keys) { this.keys = keys; }

        public void Sample(InputState state)
        {
            keys.Sample(scratch);
            for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, scratch.GetKey(k));
        }
    }

    /// <summary>Information to standard output; warnings and errors to standard error, where scripts look for them.</summary>
    sealed class ConsoleLogSink : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            var w = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(entry.ToString());
            w.Flush();
        }
    }

    /// <summary>
    /// Ctrl+C, a termination request or a hang-up (the terminal closed) ends the run cleanly, so the game still
    /// saves; a second Ctrl+C ends it at once.
    /// </summary>
    sealed class StopSignal : IDisposable
    {
        readonly PosixSignalRegistration? term, hangUp;
        volatile bool requested;

        public StopSignal()
        {
            Console.CancelKeyPress += OnCancel;
            try
            {
                term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; requested = true; });
                hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; requested = true; });
            }
            catch (PlatformNotSupportedException) { term = null; hangUp = null; }
        }

        public bool Requested => requested;

        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            if (requested) return;
            e.Cancel = true;
            requested = true;
        }

        public void Dispose()
        {
            Console.CancelKeyPress -= OnCancel;
            term?.Dispose();
            hangUp?.Dispose();
        }
    }
}
