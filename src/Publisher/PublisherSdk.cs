using System.Text.Json;
using System.Text.Json.Nodes;

namespace Publisher;

/// <summary>
/// The publisher SDK stand-in: ready after a short delay, a game configuration from publisher.json, interstitials
/// through a presenter, and level analytics appended as JSON lines to analytics.jsonl.
/// </summary>
public sealed class PublisherSdk : IPublisherSdk
{
    public const string ConfigFileName = "publisher.json";
    public const string AnalyticsFileName = "analytics.jsonl";
    /// <summary>Rolled-over analytics files kept beside the current one: analytics.1.jsonl (newest) to analytics.3.jsonl.</summary>
    public const int AnalyticsFilesKept = 3;

    readonly Func<double> clock;
    readonly double readyAt;
    bool adShowing;

    public PublisherSdk(string? dataDir, Func<double> clock, IInterstitialPresenter? presenter, bool adsAllowed = true)
    {
        DataDir = dataDir;
        this.clock = clock;
        Presenter = presenter;
        Config = LoadConfig(dataDir);
        AdsAllowed = adsAllowed && Config.InterstitialsEnabled;
        readyAt = clock() + Math.Max(0f, Config.InitDelay);
    }

    public string? DataDir { get; }
    public PublisherConfig Config { get; }
    public IInterstitialPresenter? Presenter { get; set; }
    public bool AdsAllowed { get; set; }
    public int InterstitialsShown { get; private set; }
    public bool IsInterstitialShowing => adShowing;
    public string? AnalyticsPath => DataDir == null ? null : Path.Combine(DataDir, AnalyticsFileName);
    /// <summary>The size at which analytics.jsonl is rolled over, so a long-played game's folder never fills up.</summary>
    public long AnalyticsMaxBytes { get; set; } = 1024 * 1024;

    /// <summary>The path of the <paramref name="n"/>th rolled-over file (1 is the newest).</summary>
    public string? RolledAnalyticsPath(int n) => DataDir == null ? null : Path.Combine(DataDir, $"analytics.{n}.jsonl");

    public bool IsInitialized => clock() >= readyAt;

    // the configuration is fixed for the run: each type is read from it once, and later asks share that reading
    readonly Dictionary<Type, object> readings = new();

    /// <summary>The game configuration read as <typeparamref name="T"/>; read once per type and shared, so treat it as read-only.</summary>
    public T GetGameConfig<T>() where T : new()
    {
        if (readings.TryGetValue(typeof(T), out var kept)) return (T)kept;
        T made;
        try
        {
            made = Config.GameConfig.Deserialize(Engine.Storage.JsonTypes.Of<T>(GameConfigJson)) ?? new T();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Engine.Log.Warning($"Publisher game configuration does not fit {typeof(T).Name} ({e.Message}); using its defaults.");
            made = new T();
        }
        readings[typeof(T)] = made!;
        return made;
    }

    public bool IsInterstitialAvailable(string placement) => IsInitialized && AdsAllowed && Presenter != null && !adShowing;

    public void ShowInterstitial(string placement, Action onClose)
    {
        if (!IsInterstitialAvailable(placement)) { onClose(); return; }
        adShowing = true;
        InterstitialsShown++;
        bool closed = false;
        Presenter!.Show(placement, () =>
        {
            if (closed) return; // the game hears the close once, however often the button is pressed
            closed = true;
            adShowing = false;
            onClose();
        });
    }

    public void TrackLevelStarted(string tag, int level) => Track("level_started", tag, level, null);
    public void TrackLevelCompleted(string tag, int level, int score) => Track("level_completed", tag, level, score);
    public void TrackLevelFailed(string tag, int level, int score) => Track("level_failed", tag, level, score);

    void Track(string name, string tag, int level, int? score)
    {
        var line = new JsonObject { ["event"] = name, ["tag"] = tag, ["level"] = level };
        if (score.HasValue) line["score"] = score.Value;
        line["time"] = DateTime.UtcNow.ToString("O");
        if (AnalyticsPath == null) return;
        try
        {
            Directory.CreateDirectory(DataDir!);
            string text = line.ToJsonString() + "\n";
            var info = new FileInfo(AnalyticsPath);
            if (info.Exists && info.Length > 0 && info.Length + text.Length > AnalyticsMaxBytes) RollOver();
            File.AppendAllText(AnalyticsPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!analyticsFailureReported) Engine.Log.Warning($"Analytics cannot be written to '{AnalyticsPath}' ({e.Message}).");
            analyticsFailureReported = true;
        }
    }

    bool analyticsFailureReported;

    /// <summary>The current file becomes analytics.1.jsonl, each older one moves up a number, the oldest goes.</summary>
    void RollOver()
    {
        File.Delete(RolledAnalyticsPath(AnalyticsFilesKept)!);
        for (int n = AnalyticsFilesKept - 1; n >= 1; n--)
            if (File.Exists(RolledAnalyticsPath(n))) File.Move(RolledAnalyticsPath(n)!, RolledAnalyticsPath(n + 1)!, overwrite: true);
        File.Move(AnalyticsPath!, RolledAnalyticsPath(1)!, overwrite: true);
    }

    /// <summary>
    /// The types the game reads from its remote configuration (<see cref="GetGameConfig{T}"/>): the game hands its
    /// generated descriptions here at start; any other type needs reflection, which the native build lacks.
    /// </summary>
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver? GameConfigTypes
    {
        get => gameConfigTypes;
        set { gameConfigTypes = value; gameConfigJson = null; }
    }
    static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver? gameConfigTypes;
    static JsonSerializerOptions? gameConfigJson;
    static JsonSerializerOptions GameConfigJson => gameConfigJson ??= new JsonSerializerOptions
    {
        IncludeFields = true,
        TypeInfoResolver = Engine.Storage.JsonTypes.Resolver(gameConfigTypes ?? System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine()),
    };

    static PublisherConfig LoadConfig(string? dataDir)
    {
        if (dataDir == null) return new PublisherConfig();
        var path = Path.Combine(dataDir, ConfigFileName);
        if (!File.Exists(path)) return new PublisherConfig();
        try
        {
            var cfg = JsonSerializer.Deserialize(File.ReadAllText(path), PublisherJson.Default.PublisherConfig);
            return cfg ?? new PublisherConfig();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Engine.Log.Warning($"Publisher configuration '{path}' is ignored: {e.Message}");
            return new PublisherConfig();
        }
    }
}
