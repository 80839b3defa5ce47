namespace Engine;

/// <summary>How a host starts: seed, frame times in seconds, screen size in pixels, data folder and safe area.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the host's randomness.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>Frame time of a headless frame, seconds.</summary>
    public float FrameTime { get; set; } = 1f / 60f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    /// <summary>Keep every log line in <see cref="EngineLog.Captured"/> (tests).</summary>
    public bool CaptureLog { get; set; } = true;
    /// <summary>Folder for preferences, saves and the log file; null: nothing is written.</summary>
    public string? DataDir { get; set; }
    /// <summary>Simulated safe area in pixels (bottom-left origin); null: the whole screen.</summary>
    public Rect? SafeArea { get; set; }
}
