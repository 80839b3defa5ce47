using Engine.Desktop;

namespace App;

public static partial class Program
{
    /// <summary>
    /// One run of the game on a host made for it: the window (or none), the recording, the boot, the frame loop and
    /// the report at the end, in that order. Made once per run; it never outlives the host it is given.
    /// </summary>
    sealed class GameRun
    {
        readonly AppOptions o;
        readonly string[] args;
        readonly ReplaySource? replay;
        readonly Engine.Replay.ReplayHeader? rh;
        readonly DataFolder data;
        readonly EngineHost host;
        readonly StopSignal stop;
        /// <summary>The scene, its stage and the bot of the recording when replaying, else the command line's.</summary>
        readonly string? scene;
        readonly int? stage;
        readonly bool autoplay;

        DesktopWindow? window;
        bool registered, outOfMemory;
        RunRecorder? recording;
        Content.Bot.PlayRecorder? recorder;
        FrameStats? stats;
        Engine.Replay.ReplayPlayer? player;
        float? giveUpAt;
        int frames;
        TimeSpan started;

        public GameRun(AppOptions o, string[] args, ReplaySource? replay, DataFolder data, EngineHost host, StopSignal stop)
        {
            this.o = o;
            this.args = args;
            this.replay = replay;
            rh = replay?.File.Header;
            this.data = data;
            this.host = host;
            this.stop = stop;
            scene = rh != null ? rh.Scene : o.Scene;
            stage = rh != null ? rh.Stage : o.Stage;
            autoplay = rh?.Autoplay ?? o.Autoplay;
        }

        /// <summary>Plays the run to its end; the exit code. However it ends, the game hears that it quits.</summary>
        public int Play()
        {
            try { return Steps(); }
            catch (Exception e) when (Log.OutOfMemory(e) != null)
            {
                outOfMemory = true;
                MemoryReserve.Release();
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

        // What lives only while frames run (the recording's file, the sound device, the level recorder) is
        // disposed here, before the window closes and the game hears it quit.
        int Steps()
        {
            if (RefuseUnknownScene() is int refused) return refused;
            if (!OpenWindow()) return ExitFailure;
            if (replay != null)
            {
                string lines = replay.File.Stop != null ? $"; the file {replay.File.Stop}" : "";
                host.Log.Write(LogLevel.Info, $"Replaying {replay.File.Path}: {replay.File.LastFrame} frames, {replay.File.Checkpoints.Count} level ends to compare{lines}");
            }
            if (!StartRecording()) return ExitFailure;
            using var recordingScope = recording;
            using var audio = OpenSound();
            StartServices();
            // the recorder hears the flow signals, which a new host resets: made after the host, before the boot
            using var recorderScope = recorder = autoplay || o.Levels != null || o.Summary != null || replay != null ? new Content.Bot.PlayRecorder() : null;
            int? bootError = Boot(host, scene, registered, stage, o.LevelsDir);
            if (bootError != null) return bootError.Value;
            // a level started alone has no result screen: --levels counts its end
            if (recorder != null && scene != null && DorivIriver.Korvath.SignalBus.RaidScene.Value != null) recorder.LevelAlone = true;
            if (o.Allocations) host.Allocations = new Engine.Diagnostics.AllocationLedger();
            stats = o.Stats ? new FrameStats() : null;
            using var replayDigest = ChooseInput();
            // a bot that cannot finish its levels must not run for ever
            giveUpAt = o.Autoplay && replay == null && o.Levels != null && o.Frames == null && o.Seconds == null ? AutoplayGameSecondsPerLevel * o.Levels.Value : null;
            RunFrames();
            return Report();
        }

        /// <summary>A scene nobody can load is refused before any window opens, as every other bad option is.</summary>
        int? RefuseUnknownScene()
        {
            if (o.Scene == null) return null;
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
            return null;
        }

        /// <summary>The window, unless headless; false (said in the log) when it cannot open.</summary>
        bool OpenWindow()
        {
            if (o.Headless) return true;
            try
            {
                string icon = Path.Combine(Content.GameBoot.DataDirectory, "icon.png");
                // a replay's window has the recorded size, neither full screen nor capped
                window = rh != null
                    ? DesktopWindow.Open(host, new DesktopWindowOptions { Width = rh.Width, Height = rh.Height, IconPath = icon })
                    : DesktopWindow.Open(host, new DesktopWindowOptions { Width = o.Width, Height = o.Height, FullScreen = o.FullScreen, FitToMonitor = !o.SizeGiven,
                        IconPath = icon, FrameRate = o.Fps });
            }
            catch (WindowOpenException e)
            {
                host.Log.Write(LogLevel.Error, "Cannot open the window: " + e.Message);
                return false;
            }
            AddDrawLayers(window);
            return true;
        }

        /// <summary>
        /// The run is recorded from the start, before the game reads its saves: to --record's file, or (for F9 and
        /// --bug-report) to the data folder's replays. False when --record's own file cannot be written.
        /// </summary>
        bool StartRecording()
        {
            string? recordPath = replay != null ? o.Record
                : o.Record ?? (window != null || o.BugReport != null ? Path.Combine(data.Path ?? Path.GetTempPath(), "replays", $"current-{Environment.ProcessId}.korvath-replay") : null);
            if (recordPath == null) return true;
            try { recording = RunRecorder.Open(host, recordPath, RunRecorder.MakeHeader(host, data.Path, autoplay, scene, stage)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Engine.Replay.ReplayFormatException)
            {
                host.Log.Write(LogLevel.Error, $"The replay '{recordPath}' cannot be written: {e.Message}");
                if (o.Record != null) return false;
            }
            return true;
        }

        /// <summary>The sound device; none (as under a virtual screen) leaves the game silent on the same clock.</summary>
        Engine.Desktop.Audio.RaylibAudioBackend? OpenSound()
        {
            var audio = window != null ? Engine.Desktop.Audio.RaylibAudioBackend.TryOpen() : null;
            if (audio != null) host.GetModule<Engine.Audio.AudioSystem>().Backend = audio;
            host.GetModule<Engine.Audio.AudioSystem>().LogSounds = o.LogSounds;
            return audio;
        }

        /// <summary>The game's services (saves, publisher, adverts) and the switches the command line sets.</summary>
        void StartServices()
        {
            Content.GameBoot.CreateServices(host, data.Path, windowed: window != null,
                housePresenter: window != null ? HouseAdvert(host) : null, adsAllowed: !o.NoAds);
            // statics are reset when the host is made: the stress switch is set after it
            if (o.Stress) Content.Showcase.ShowcaseScene.Stress = true;
            Content.UI.GameFrames.CheatsEnabled = o.Cheats;
        }

        /// <summary>
        /// Who plays: the bot, a replay or the person at the window; then the recording starts hearing the input. The
        /// replay's level-end checks (to dispose after the frames) when replaying.
        /// </summary>
        Content.Replays.LevelDigest? ChooseInput()
        {
            if (autoplay)
            {
                Content.Bot.AutoPlayer.Attach(host);
                // the window writes the pointer every frame: the bot's finger alone moves it, the window keeps the keys
                if (window != null) host.InputSource = new CombinedInput(new KeysOnlyInput(window.Input), host.ScriptedInput);
                host.Log.Write(LogLevel.Info, replay != null ? "The bot of the recording is back, its finger unheard." : "Autoplay: the bot plays.");
            }
            var replayDigest = replay != null ? new Content.Replays.LevelDigest((f, t) => player!.Check(f, t)) : null;
            if (replay != null)
            {
                player = new Engine.Replay.ReplayPlayer(replay.File, host);
                host.InputSource = player;
            }
            // the input read from here on is what a replay gives back
            recording?.Attach();
            return replayDigest;
        }

        bool LevelsDone() => o.Levels is int l && recorder != null && recorder.LevelsFinished >= l;
        bool GaveUp() => giveUpAt is float g && host.TimeState.UnscaledTime >= g;
        bool Done() =>
            stop.Requested || host.QuitRequested || LevelsDone() || GaveUp()
            || (o.Frames is int n && frames >= n)
            || (o.Seconds is float s && (o.Headless ? host.TimeState.UnscaledTime >= s - 1e-6 : (host.RealTime.Elapsed - started).TotalSeconds >= s));

        /// <summary>Frames until the run is done: a replay in the window or headless, the window, or headless.</summary>
        void RunFrames()
        {
            frames = 0;
            started = host.RealTime.Elapsed;
            if (player != null && window != null) ReplayInWindow(player, window);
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
        }

        /// <summary>A replay at the recorded speed, which the keys pause, step and speed up.</summary>
        void ReplayInWindow(Engine.Replay.ReplayPlayer player, DesktopWindow window)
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

        /// <summary>What the run leaves behind (replay, bug report, screenshot, figures, summary) and its verdict: the exit code.</summary>
        int Report()
        {
            // the state the run ended in is checked as a level end is
            if (player != null && player.Ended && player.CheckpointsMissed > 0) player.Check(host.TimeState.FrameCount, Content.Replays.LevelDigest.DescribeEnd());
            recording?.Finish();
            if (recording?.Writer.Failure is { } failure) host.Log.Write(LogLevel.Error, failure);
            else if (recording != null && o.Record != null) host.Log.Write(LogLevel.Info, $"Replay written to {recording.Writer.Path} ({recording.Writer.BytesWritten} bytes, {host.TimeState.FrameCount} frames)");
            if (o.BugReport != null) BugReportNow(o.BugReport);
            if (!SaveScreenshot()) return ExitFailure;
            if (stats != null)
            {
                Console.WriteLine(stats.Report());
                if (host.Allocations != null) Console.WriteLine(stats.AllocationReport(host));
            }
            bool gaveUp = !LevelsDone() && GaveUp();
            if (gaveUp) host.Log.Write(LogLevel.Error, $"Autoplay gave up after {giveUpAt:0} s of game time with {recorder!.LevelsFinished} of {o.Levels} levels ended.");
            if (!WriteSummary()) return ExitFailure;
            if (gaveUp) return ExitFailure;
            if (player != null && ReplayVerdict(player) is int differs) return differs;
            string why = window?.CloseRequested == true ? "window closed" : host.QuitRequested ? "quit" : stop.Requested ? "interrupted" : "done";
            host.Log.Write(LogLevel.Info, $"Korvath stopped ({why}) after {frames} frames");
            return ExitOk;
        }

        /// <summary>--screenshot's file, in the window; false when it could not be written.</summary>
        bool SaveScreenshot()
        {
            if (window == null || o.Screenshot == null) return true;
            var shot = window.SaveScreenshot(o.Screenshot);
            if (shot.Saved) host.Log.Write(LogLevel.Info, $"Screenshot written to {shot.Path}");
            else
            {
                host.Log.Write(LogLevel.Error, $"Screenshot '{shot.Path}' could not be written: {shot.Error}");
                return false;
            }
            return true;
        }

        /// <summary>The levels played, on the console and to --summary's file; false when the file could not be written.</summary>
        bool WriteSummary()
        {
            if (recorder == null) return true;
            Console.WriteLine(recorder.ToText());
            if (o.Summary == null) return true;
            try
            {
                recorder.WriteJson(o.Summary);
                host.Log.Write(LogLevel.Info, $"Summary written to {Path.GetFullPath(o.Summary)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Write(LogLevel.Error, $"Summary '{o.Summary}' could not be written: {e.Message}");
                return false;
            }
            return true;
        }

        /// <summary>Whether the replay played as recorded: an exit code when it did not, null when it did.</summary>
        int? ReplayVerdict(Engine.Replay.ReplayPlayer player)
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
            return null;
        }
    }
}
