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
        MemoryReserve.Keep();
        try { return Run(options, args); }
        catch (Exception e) when (Log.OutOfMemory(e) != null)
        {
            MemoryReserve.Release();
            // before the game could say so itself (while starting, or while stopping)
            Console.Error.WriteLine("korvath: ran out of memory and stops");
            return ExitFailure;
        }
    }

    /// <summary>Prepares the run's data folder and host, then plays it; the exit code.</summary>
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
        // the game's sounds are made while the window opens, not after it
        if (!o.Headless) Content.Audio.GameSounds.PrepareInBackground();
        // the runtime's table of type checks reaches its full size before play, not in a fight's first volley
        TypeCheckWarmup.Start();
        using var data = DataFolder.Prepare(replay?.DataDir ?? o.DataDir);
        using var host = CreateHost(o, replay, data);
        using var file = AddLogSinks(host, data);
        host.Log.Write(LogLevel.Info, $"Korvath {GameVersion.Text} starting: {(o.Headless ? "headless" : $"window {o.Width}x{o.Height}")}, seed {o.Seed}, data folder {data.Path ?? "none"}");
        using var stop = new StopSignal();
        return new GameRun(o, args, replay, data, host, stop).Play();
    }

    /// <summary>The headless host or the one the window drives, with the seed, screen and frame time the run asks for.</summary>
    static EngineHost CreateHost(AppOptions o, ReplaySource? replay, DataFolder data)
    {
        var rh = replay?.File.Header;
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
        return o.Headless ? EngineHost.CreateHeadless(engineOptions) : EngineHost.CreateForPlatform(engineOptions);
    }

    /// <summary>The log to the console and to the data folder's file; the file's sink (to dispose) when there is one.</summary>
    static TextLogSink? AddLogSinks(EngineHost host, DataFolder data)
    {
        host.Log.AddSink(new ConsoleLogSink());
        var file = data.LogWriter != null ? new TextLogSink(data.LogWriter) : null;
        if (file != null) host.Log.AddSink(file);
        if (data.Warning != null) host.Log.Write(LogLevel.Warning, data.Warning);
        return file;
    }

    /// <summary>Game seconds a bot gets for each level it is asked to finish before the run gives up.</summary>
    public const float AutoplayGameSecondsPerLevel = 600f;
}
