using Engine.Desktop;

namespace App;

/// <summary>
/// The korvath executable: runs the designer's tools (check, map) or the game, in a window or headless, as the command
/// line asks, and returns the process's exit code.
/// </summary>
public static partial class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        // the designer's tools run before any option is read: they open no window and start no game
        if (args.Length > 0 && args[0] == "check") return Commands.CheckCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "map") return Commands.MapCommand.Run(args[1..]);
        // before anything keeps a table of hashes: the physics meets its contacts in the same order on every run.
        // Only as the process's own entry: called from a test, the process has tables already
        bool ownProcess = System.Reflection.Assembly.GetEntryAssembly() == typeof(Program).Assembly;
        bool hashFixed = !ownProcess || HashSeed.TryFix();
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
        if (!hashFixed) Console.Error.WriteLine("korvath: [warning] the hash seed could not be fixed; runs may differ from each other and replays may not match");
        try { return Run(options, args); }
        catch (Exception e) when (Log.OutOfMemory(e) != null)
        {
            // before the game could say so itself (while starting, or while stopping)
            Console.Error.WriteLine("korvath: ran out of memory and stops");
            return ExitFailure;
        }
    }

    static int Run(AppOptions o, string[] args)
    {
        // a replay brings its own seed, screen and saves, laid out in a folder of its own
        string replayError = "";
        using var replay = o.Replay != null ? ReplaySource.Open(o.Replay, out replayError) : null;
        if (o.Replay != null && replay == null)
        {
            Console.Error.WriteLine($"korvath: {replayError}");
            return ExitFailure;
        }
        var rh = replay?.File.Header;
        // the game's sounds are made while the window opens, not after it
        if (!o.Headless) Content.Audio.GameSounds.PrepareInBackground();
        using var data = DataFolder.Prepare(replay?.DataDir ?? o.DataDir);
        var engineOptions = new EngineOptions
        {
            Seed = rh?.Seed ?? o.Seed,
            DataDir = data.Path,
            // a long game would keep every line in memory
            CaptureLog = false,
        };
        if (o.SizeGiven || !o.Headless) { engineOptions.ScreenWidth = o.Width; engineOptions.ScreenHeight = o.Height; }
        engineOptions.SafeArea = o.SafeArea;
        if (rh != null) { engineOptions.ScreenWidth = rh.Width; engineOptions.ScreenHeight = rh.Height; engineOptions.SafeArea = rh.SafeArea; engineOptions.FrameTime = rh.FrameSeconds; }
        string? scene = rh != null ? rh.Scene : o.Scene;
        bool autoplay = rh?.Autoplay ?? o.Autoplay;

        using var host = o.Headless ? EngineHost.CreateHeadless(engineOptions) : EngineHost.CreateForPlatform(engineOptions);
        host.Log.AddSink(new ConsoleLogSink());
        using var file = data.LogWriter != null ? new TextLogSink(data.LogWriter) : null;
        if (file != null) host.Log.AddSink(file);
        if (data.Warning != null) host.Log.Write(LogLevel.Warning, data.Warning);
        host.Log.Write(LogLevel.Info, $"Korvath {GameVersion.Text} starting: {(o.Headless ? "headless" : $"window {o.Width}x{o.Height}")}, seed {o.Seed}, data folder {data.Path ?? "none"}");

        using var stop = new StopSignal();
        DesktopWindow? window = null;
        bool registered = false;
        bool outOfMemory = false;
        try
        {
            if (o.Scene != null)
            {
                // a scene nobody can load is refused before any window opens, as every other bad option is
                try { Content.GameBoot.Register(host, o.LevelsDir); }
                catch (Content.ContentFileException e)
                {
                    host.Log.Write(LogLevel.Error, "Cannot start: " + e.Message);
                    return ExitFailure;
                }
                registered = true;
                if (!host.Scenes.IsRegistered(o.Scene))
                {
                    string known = string.Join(", ", host.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal));
                    Console.Error.WriteLine($"korvath: --scene expects the name of a scene (got '{o.Scene}'); scenes: {known}");
                    return ExitUsage;
                }
            }
            if (!o.Headless)
            {
                try
                {
                    string icon = Path.Combine(Content.GameBoot.DataDirectory, "icon.png");
                    window = rh != null
                        ? DesktopWindow.Open(host, new DesktopWindowOptions { Width = rh.Width, Height = rh.Height, IconPath = icon })
                        : DesktopWindow.Open(host, new DesktopWindowOptions { Width = o.Width, Height = o.Height, FullScreen = o.FullScreen, FitToMonitor = !o.SizeGiven,
                            IconPath = icon, FrameRate = o.Fps });
                }
                catch (WindowOpenException e)
                {
                    host.Log.Write(LogLevel.Error, "Cannot open the window: " + e.Message);
                    return ExitFailure;
                }
                AddDrawLayers(window);
            }

            if (replay != null)
            {
                string lines = replay.File.Stop != null ? $"; the file {replay.File.Stop}" : "";
                host.Log.Write(LogLevel.Info, $"Replaying {replay.File.Path}: {replay.File.LastFrame} frames, {replay.File.Checkpoints.Count} level ends to compare{lines}");
            }
            // the run is recorded from the start, before the game reads its saves: to --record's file, or (for F9 and
            // --bug-report) to the data folder's replays
            string? recordPath = replay != null ? o.Record
                : o.Record ?? (window != null || o.BugReport != null ? Path.Combine(data.Path ?? Path.GetTempPath(), "replays", $"current-{Environment.ProcessId}.korvath-replay") : null);
            RunRecorder? recording = null;
            if (recordPath != null)
            {
                try { recording = RunRecorder.Open(host, recordPath, RunRecorder.MakeHeader(host, data.Path, autoplay, scene)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or Engine.Replay.ReplayFormatException)
                {
                    host.Log.Write(LogLevel.Error, $"The replay '{recordPath}' cannot be written: {e.Message}");
                    if (o.Record != null) return ExitFailure;
                }
            }
            using var recordingScope = recording;

            // the sound device; none (as under a virtual screen) leaves the game silent on the same clock
            using var audio = window != null ? Engine.Desktop.Audio.RaylibAudioBackend.TryOpen() : null;
            if (audio != null) host.GetModule<Engine.Audio.AudioSystem>().Backend = audio;
            host.GetModule<Engine.Audio.AudioSystem>().LogSounds = o.LogSounds;
            Content.GameBoot.CreateServices(host, data.Path, windowed: window != null,
                housePresenter: window != null ? HouseAdvert(host) : null, adsAllowed: !o.NoAds);

            // statics are reset when the host is made: the stress switch is set after it
            if (o.Stress) Content.Showcase.ShowcaseScene.Stress = true;
            Content.UI.GameFrames.CheatsEnabled = o.Cheats;
            // the recorder hears the flow signals, which a new host resets: made after the host, before the boot
            using var recorder = autoplay || o.Levels != null || o.Summary != null || replay != null ? new Content.Bot.PlayRecorder() : null;
            int? bootError = Boot(host, scene, registered, o.Stage, o.LevelsDir);
            if (bootError != null) return bootError.Value;
            var stats = o.Stats ? new FrameStats() : null;
            if (autoplay)
            {
                Content.Bot.AutoPlayer.Attach(host);
                // the window writes the pointer every frame: the bot's finger alone moves it, the window keeps the keys
                if (window != null) host.InputSource = new CombinedInput(new KeysOnlyInput(window.Input), host.ScriptedInput);
                host.Log.Write(LogLevel.Info, replay != null ? "The bot of the recording is back, its finger unheard." : "Autoplay: the bot plays.");
            }
            Engine.Replay.ReplayPlayer? player = null;
            using var replayDigest = replay != null ? new Content.Replays.LevelDigest((f, t) => player!.Check(f, t)) : null;
            if (replay != null)
            {
                player = new Engine.Replay.ReplayPlayer(replay.File, host);
                host.InputSource = player;
            }
            // the input read from here on is what a replay gives back
            recording?.Attach();
            // a bot that cannot finish its levels must not run for ever
            float? giveUpAt = o.Autoplay && replay == null && o.Levels != null && o.Frames == null && o.Seconds == null ? AutoplayGameSecondsPerLevel * o.Levels.Value : null;

            int frames = 0;
            var started = host.RealTime.Elapsed;
            bool LevelsDone() => o.Levels is int l && recorder != null && recorder.LevelsFinished >= l;
            bool GaveUp() => giveUpAt is float g && host.TimeState.UnscaledTime >= g;
            bool Done() =>
                stop.Requested || host.QuitRequested || LevelsDone() || GaveUp()
                || (o.Frames is int n && frames >= n)
                || (o.Seconds is float s && (o.Headless ? host.TimeState.UnscaledTime >= s - 1e-6 : (host.RealTime.Elapsed - started).TotalSeconds >= s));

            void BugReportNow(string folder)
            {
                try
                {
                    string where = BugReport.Write(folder, host, recording, data.Path, args, window);
                    host.Log.Write(LogLevel.Info, $"Bug report written to {where}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    host.Log.Write(LogLevel.Error, $"The bug report '{folder}' could not be written: {e.Message}");
                }
            }

            if (player != null && window != null)
            {
                var controls = new ReplayControls();
                while (!Done() && !player.Ended && player.Difference == null)
                {
                    bool step = controls.ReadKeys(host);
                    controls.Tick();
                    int ran = 0;
                    bool open = true;
                    // frames due beyond the one drawn run undrawn, so a fast replay is not held to the display's rate
                    while (open && !player.Ended && player.Difference == null && ran < 64 && (step || controls.TakeFrame(player.NextFrameSeconds)))
                    {
                        step = false;
                        player.TryBeginFrame(out float dt);
                        open = window.RunDrivenFrame(dt, draw: false);
                        frames++;
                        ran++;
                    }
                    if (!open || !window.RunDrivenFrame(null)) break;
                    if (ran == 0 && !controls.Paused) Thread.Sleep(1);
                }
            }
            else if (player != null)
            {
                while (!Done() && player.Difference == null && player.TryBeginFrame(out float dt)) { host.Frame(dt); frames++; stats?.Add(host, null); }
            }
            else if (window != null)
            {
                while (!Done() && window.RunFrame())
                {
                    frames++;
                    stats?.Add(host, window);
                    if (host.InputState.GetKeyDown(Key.F9)) BugReportNow(BugReport.NewFolder(data.Path, host.TimeState.FrameCount));
                }
            }
            else
            {
                while (!Done()) { host.Frame(); frames++; stats?.Add(host, null); }
            }
            // the state the run ended in is checked as a level end is
            if (player != null && player.Ended && player.CheckpointsMissed > 0) player.Check(host.TimeState.FrameCount, Content.Replays.LevelDigest.DescribeEnd());
            recording?.Finish();
            if (recording?.Writer.Failure is { } failure) host.Log.Write(LogLevel.Error, failure);
            else if (recording != null && o.Record != null) host.Log.Write(LogLevel.Info, $"Replay written to {recording.Writer.Path} ({recording.Writer.BytesWritten} bytes, {host.TimeState.FrameCount} frames)");
            if (o.BugReport != null) BugReportNow(o.BugReport);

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
            if (player != null)
            {
                if (player.Difference != null)
                {
                    host.Log.Write(LogLevel.Error, $"Replay differs from the recording at {player.Difference}");
                    return ExitFailure;
                }
                if (replay!.File.Stop != null)
                {
                    host.Log.Write(LogLevel.Error, $"Replay stopped at frame {host.TimeState.FrameCount}: the file {replay.File.Stop}; everything before it was played");
                    return ExitFailure;
                }
                if (player.CheckpointsMissed > 0 && player.Ended)
                {
                    host.Log.Write(LogLevel.Error, $"Replay ended at frame {host.TimeState.FrameCount} with {player.CheckpointsMissed} recorded level ends not reached");
                    return ExitFailure;
                }
                if (player.Ended) host.Log.Write(LogLevel.Info, $"Replay matched the recording: {player.CheckpointsMatched} checks (level ends and the end) the same, {host.TimeState.FrameCount} frames");
            }
            string why = window?.CloseRequested == true ? "window closed" : host.QuitRequested ? "quit" : stop.Requested ? "interrupted" : "done";
            host.Log.Write(LogLevel.Info, $"Korvath stopped ({why}) after {frames} frames");
            return ExitOk;
        }
        catch (Exception e) when (Log.OutOfMemory(e) != null)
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

    /// <summary>Game seconds a bot gets for each level it is asked to finish before the run gives up.</summary>
    public const float AutoplayGameSecondsPerLevel = 600f;
}
