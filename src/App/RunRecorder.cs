using Engine.Replay;

namespace App;

/// <summary>
/// Records one run: a replay writer behind the host's input, and a level-end digest written into it. The header
/// takes the build's identity, the seed, the screen as it is now and the data files the game starts from, so make
/// it after the window is open and before the game reads its saves.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    /// <summary>Data files a run starts from, copied into a replay and a bug report.</summary>
    public static readonly string[] StartFiles = { Engine.Storage.PreferenceStore.FileName, Publisher.PublisherSdk.ConfigFileName };

    readonly EngineHost host;
    Content.Replays.LevelDigest? digest;

    RunRecorder(EngineHost host, ReplayWriter writer) { this.host = host; Writer = writer; }

    public ReplayWriter Writer { get; }

    public static ReplayHeader MakeHeader(EngineHost host, string? dataDir, bool autoplay, string? scene, int? stage)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (dataDir != null)
            foreach (var name in StartFiles)
            {
                string path = Path.Combine(dataDir, name);
                try { if (File.Exists(path) && new FileInfo(path).Length <= ReplayHeader.MaxFileChars) files[name] = File.ReadAllText(path); }
                catch (IOException) { }
            }
        return new ReplayHeader
        {
            GameVersion = BuildIdentity.Version,
            ContentHash = BuildIdentity.ContentHash,
            Seed = host.Options.Seed,
            Width = host.ScreenSize.Width,
            Height = host.ScreenSize.Height,
            SafeArea = host.SafeArea,
            DisplayScale = host.DisplayScale,
            FrameSeconds = host.Options.FrameTime,
            Headless = host.IsHeadless,
            Autoplay = autoplay,
            Scene = scene,
            Stage = stage,
            Files = files,
        };
    }

    /// <summary>Opens the file; the run's input is recorded from <see cref="Attach"/> on.</summary>
    public static RunRecorder Open(EngineHost host, string path, ReplayHeader header) => new(host, new ReplayWriter(path, header));

    /// <summary>Puts the recorder behind the host's input as it is now (the window, the bot or both) and starts the digests.</summary>
    public void Attach()
    {
        host.InputSource = new RecordingInput(host.InputSource, Writer, host);
        digest = new Content.Replays.LevelDigest(Writer.WriteCheckpoint);
    }

    /// <summary>Writes the state the run ended in and the end mark, after the last frame run.</summary>
    public void Finish()
    {
        Writer.WriteCheckpoint(host.TimeState.FrameCount, Content.Replays.LevelDigest.DescribeEnd());
        Writer.Finish(host.TimeState.FrameCount);
    }

    public void Dispose()
    {
        digest?.Dispose();
        Writer.Dispose();
    }
}
