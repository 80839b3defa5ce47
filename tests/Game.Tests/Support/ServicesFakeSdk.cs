/*
 * Stands in for the publisher SDK so that a test decides readiness, availability and
 * configuration, and can read back what was asked of it. A shown interstitial stays open until the
 * test calls Close, which runs the callback stored with the newest entry. Tracking calls become
 * text lines in call order.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Publisher;

namespace Game.Tests;

/// <summary>A publisher SDK under the test's control: ready and availability by hand, shown interstitials held until closed.</summary>
public sealed class FakePublisherSdk : IPublisherSdk
{
    public bool IsInitialized { get; set; } = true;
    public bool Available { get; set; } = true;
    public JsonObject Config { get; set; } = new();
    public bool ThrowOnShow { get; set; }
    public readonly List<(string Placement, Action OnClose)> Shown = new();
    public readonly List<string> Tracked = new();
    public int ConfigReads;

    public T GetGameConfig<T>() where T : new()
    {
        ConfigReads++;
        // The serializer skips public fields unless IncludeFields is set; a null result becomes a
        // default T.
        return Config.Deserialize<T>(new JsonSerializerOptions { IncludeFields = true }) ?? new T();
    }

    public bool IsInterstitialAvailable(string placement) => Available;

    public void ShowInterstitial(string placement, Action onClose)
    {
        // Throws before recording, so a failed show adds no entry to Shown and its callback is not
        // kept.
        if (ThrowOnShow) throw new InvalidOperationException("ad network down");
        Shown.Add((placement, onClose));
    }

    /// <summary>Closes the last shown interstitial.</summary>
    public void Close() => Shown[^1].OnClose();

    public void TrackLevelStarted(string tag, int level) => Tracked.Add($"started {tag} {level}");
    public void TrackLevelCompleted(string tag, int level, int score) => Tracked.Add($"completed {tag} {level} {score}");
    public void TrackLevelFailed(string tag, int level, int score) => Tracked.Add($"failed {tag} {level} {score}");
}
