/*
 * Exercises PublisherSdk through a private temp folder, a clock moved by hand and a presenter that
 * closes only when told to. xUnit makes a new instance of the class for each test, so the folder
 * name, host and clock start fresh every time. Tests that need a config file write it before
 * making the SDK with Sdk(), then set the clock and read back results, log entries or analytics
 * files.
 */
using System.Text.Json;
using Publisher;

namespace Engine.Tests;

public sealed class PublisherTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "korvath-pub-" + Guid.NewGuid().ToString("N"));
    readonly EngineHost host = EngineHost.CreateHeadless();
    /// <summary>
    /// The SDK gets a lambda that reads this field, so assigning to it moves the clock of an SDK
    /// already made.
    /// </summary>
    double now;

    /// <summary>
    /// Some tests may leave no folder behind, and deleting a missing one would throw.
    /// </summary>
    public void Dispose() { host.Dispose(); if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    sealed class ManualPresenter : IInterstitialPresenter
    {
        /// <summary>
        /// Holds the callback without running it, so a test decides when, and how often, the ad
        /// closes.
        /// </summary>
        public Action? Close;
        public void Show(string placement, Action close) => Close = close;
    }

    /// <summary>
    /// The field is spelled exactly like the key in the JSON.
    /// </summary>
    public sealed class CameraConfig { public int playerCameraVariant; }

    PublisherSdk Sdk(IInterstitialPresenter? p = null) => new(dir, () => now, p ?? new ManualPresenter());

    [Fact]
    public void Ready_after_the_start_delay_and_the_config_read_into_the_games_record()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PublisherSdk.ConfigFileName), "{ \"InitDelay\": 2, \"GameConfig\": { \"playerCameraVariant\": 3 } }");
        var sdk = Sdk();
        Assert.False(sdk.IsInitialized);
        // Equal to InitDelay, so the delay counts as over at 2 itself, not only after it.
        now = 2;
        Assert.True(sdk.IsInitialized);
        // This first call reads the config and so may allocate; it has to come before the
        // measurement below.
        Assert.Equal(3, sdk.GetGameConfig<CameraConfig>().playerCameraVariant);
        // read once: a level asking again when it loads makes nothing
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = sdk.GetGameConfig<CameraConfig>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(again, sdk.GetGameConfig<CameraConfig>());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"InitDelay\": \"soon\" }")]
    public void A_bad_config_file_is_named_in_the_log_and_ignored(string content)
    {
        // One row is broken JSON, the other is well formed but has text where a number belongs.
        // Both must end in a default record and a warning, not an exception.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PublisherSdk.ConfigFileName), content);
        var sdk = Sdk();
        Assert.Equal(0, sdk.GetGameConfig<CameraConfig>().playerCameraVariant);
        Assert.Contains(host.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains(PublisherSdk.ConfigFileName));
    }

    [Fact]
    public void The_close_callback_is_honoured_once_and_nothing_shows_while_one_is_open()
    {
        var p = new ManualPresenter();
        var sdk = Sdk(p);
        now = 10;
        int closes = 0;
        Assert.True(sdk.IsInterstitialAvailable("ad_interstitial_levels"));
        sdk.ShowInterstitial("ad_interstitial_levels", () => closes++);
        Assert.False(sdk.IsInterstitialAvailable("ad_interstitial_levels"));
        p.Close!();
        // A second close must not run the callback again. The SDK is available again at once, with
        // the clock still at 10.
        p.Close!();
        Assert.Equal(1, closes);
        Assert.True(sdk.IsInterstitialAvailable("ad_interstitial_levels"));
    }

    [Fact]
    public void When_ads_are_off_the_flow_continues_at_once()
    {
        var sdk = new PublisherSdk(dir, () => now, new ManualPresenter(), adsAllowed: false);
        now = 10;
        int closes = 0;
        sdk.ShowInterstitial("ad_interstitial_levels", () => closes++);
        // The presenter never closes by itself, so this one call can only have come from the SDK,
        // before ShowInterstitial returned.
        Assert.Equal(1, closes);
        Assert.Equal(0, sdk.InterstitialsShown);
    }

    [Fact]
    public void Level_events_are_appended_as_json_lines_in_order()
    {
        var sdk = Sdk();
        sdk.TrackLevelStarted("Level01", 1);
        sdk.TrackLevelCompleted("Level01", 1, 0);
        sdk.TrackLevelFailed("Level02", 2, 0);
        var lines = File.ReadAllLines(sdk.AnalyticsPath!);
        var events = lines.Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!).ToArray();
        Assert.Equal(new[] { "level_started", "level_completed", "level_failed" }, events.Select(e => (string)e["event"]!));
        Assert.Equal(new[] { 1, 1, 2 }, events.Select(e => (int)e["level"]!));
        Assert.Equal("Level02", (string)events[2]["tag"]!);
    }

    [Fact]
    public void Analytics_roll_over_at_their_size_keeping_the_last_few_files_and_every_recent_line()
    {
        var sdk = Sdk();
        // Small enough that 60 events overflow it several times.
        sdk.AnalyticsMaxBytes = 400;
        for (int i = 0; i < 60; i++) sdk.TrackLevelStarted("level", i);

        var current = File.ReadAllLines(sdk.AnalyticsPath!);
        Assert.True(new FileInfo(sdk.AnalyticsPath!).Length <= 400);
        Assert.Equal(59, JsonDocument.Parse(current[^1]).RootElement.GetProperty("level").GetInt32());
        Assert.False(File.Exists(sdk.RolledAnalyticsPath(PublisherSdk.AnalyticsFilesKept + 1)));
        // the kept files hold one unbroken run of the latest events, oldest in the highest number
        var lines = Enumerable.Range(1, PublisherSdk.AnalyticsFilesKept).Reverse()
            .SelectMany(n => File.ReadAllLines(sdk.RolledAnalyticsPath(n)!)).Concat(current)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("level").GetInt32()).ToArray();
        // If 20 lines survive, for example, they must be 40 to 59: no gap, no repeat, and the
        // newest last.
        Assert.Equal(Enumerable.Range(60 - lines.Length, lines.Length), lines);
        Assert.True(lines.Length < 60, "old events were let go");
        // The rolled files plus the one being written.
        Assert.Equal(PublisherSdk.AnalyticsFilesKept + 1, Directory.GetFiles(dir, "analytics*.jsonl").Length);
    }
}
