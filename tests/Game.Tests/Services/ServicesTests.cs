/*
 * Runs the ads manager, the level flow and the analytics against a fake publisher SDK, in a
 * headless host whose clock moves only when a test runs frames. The fake is put in the static
 * PublisherServices.Sdk before the objects that use it are created; it lists what was shown and
 * tracked, and keeps an interstitial open until Close is called. The cooldown tests use the ads
 * manager alone, with a counter in place of the waiting flow. The others load the whole start
 * scene through the nested Game class, which steers it by signals from state to state. The last
 * tests take the services GameBoot creates, or bare analytics senders, instead of the fake.
 */
using Content;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;

namespace Game.Tests;

/// <summary>Interstitials between levels, level analytics and the beaten-boss counter.</summary>
public class ServicesTests
{
    // frames of a tenth of a second: a minute of game time in 600 frames
    static EngineHost Host() => EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.1f });

    /// <summary>
    /// Stands for the flow that waits on an interstitial. If Continued rises within Ask, the flow
    /// was let through at once; if it stays, an interstitial is holding it.
    /// </summary>
    sealed class Requests
    {
        public int Continued;
        public void Ask() => SignalBus.FinishInterAdsRequest.Raise(() => Continued++);
    }

    /// <summary>
    /// The SDK is set before the manager is created, and IsAdsEnabled after, so the argument
    /// overrides whatever value the component starts with. The fake is returned as well, since a
    /// test may swap the static SDK and still need to see that nothing was shown.
    /// </summary>
    static (GameAdsManager Ads, FakePublisherSdk Sdk) Ads(bool enabled = true, bool available = true)
    {
        var sdk = new FakePublisherSdk { Available = available };
        PublisherServices.Sdk = sdk;
        var ads = new SceneObject("ads").AddComponent<GameAdsManager>();
        ads.IsAdsEnabled = enabled;
        return (ads, sdk);
    }

    [Fact]
    public void No_interstitial_within_the_cooldown_then_one_that_holds_the_flow_until_it_closes()
    {
        using var host = Host();
        var (ads, sdk) = Ads();
        var r = new Requests();

        // At 30 seconds the request falls inside the cooldown that runs from the start, so the
        // callback comes at once and nothing is shown.
        host.RunSeconds(30f);
        r.Ask();
        Assert.Empty(sdk.Shown);
        Assert.Equal(1, r.Continued);

        // 30 + 31 = 61 seconds, just past the minute.
        host.RunSeconds(31f);
        r.Ask();
        var shown = Assert.Single(sdk.Shown);
        Assert.Equal("ad_interstitial_levels", shown.Placement);
        Assert.Equal(1, r.Continued);
        // The time is taken when the interstitial is shown, as it is still open here. The range
        // leaves room for the rounding of some 610 added frames of 0.1.
        Assert.InRange(ads.LastInterTime, 60.9f, 61.2f);

        host.RunSeconds(5f);
        Assert.Equal(1, r.Continued);
        sdk.Close();
        Assert.Equal(2, r.Continued);
        // the flow goes on once, however often the SDK calls back
        sdk.Close();
        Assert.Equal(2, r.Continued);

        // 5 + 50 = 55 seconds after the interstitial shown at 61: still too early, so the flow
        // passes straight through.
        host.RunSeconds(50f);
        r.Ask();
        Assert.Single(sdk.Shown);
        Assert.Equal(3, r.Continued);

        // Now 66 seconds after the first one. The second interstitial opens and holds its
        // callback, which is why Continued stays at 3.
        host.RunSeconds(11f);
        r.Ask();
        Assert.Equal(2, sdk.Shown.Count);
        Assert.Equal(3, r.Continued);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Disabled_unavailable_or_absent_the_flow_continues_at_once(bool enabled, bool available, bool hasSdk)
    {
        using var host = Host();
        var (_, sdk) = Ads(enabled, available);
        // Must follow Ads, which has just put the fake in the same static.
        if (!hasSdk) PublisherServices.Sdk = null;
        var r = new Requests();
        // Every round waits longer than the cooldown, so only the case under test can explain that
        // nothing is shown.
        host.RunSeconds(70f);
        for (int i = 1; i <= 3; i++)
        {
            r.Ask();
            Assert.Equal(i, r.Continued);
            host.RunSeconds(70f);
        }
        Assert.Empty(sdk.Shown);
    }

    [Fact]
    public void A_failing_sdk_is_logged_and_the_flow_continues()
    {
        using var host = Host();
        var (_, sdk) = Ads();
        sdk.ThrowOnShow = true;
        var r = new Requests();
        // Past the cooldown, or the request would never reach the call that throws.
        host.RunSeconds(61f);
        r.Ask();
        Assert.Equal(1, r.Continued);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("interstitial could not be shown"));
    }

    /// <summary>The start scene with two stub levels and the fake SDK.</summary>
    sealed class Game : IDisposable
    {
        /// <summary>
        /// The class name is needed here because the field Host hides the outer method of that
        /// name.
        /// </summary>
        public readonly EngineHost Host = ServicesTests.Host();
        public readonly FakePublisherSdk Sdk = new();

        /// <summary>
        /// The SDK and both scenes have to be in place before the start scene loads, since loading
        /// it leads on to the first level. Two frames later Alpha waits in its start state, which
        /// is where Play expects it.
        /// </summary>
        public Game()
        {
            PublisherServices.Sdk = Sdk;
            var bundle = new LevelBundle();
            foreach (var name in new[] { "Alpha", "Beta" })
            {
                bundle.Levels.Add(new Level { ScenePath = $"Levels/{name}.scene" });
                Host.Scenes.Register(name, PlaceholderLevel.Build);
            }
            GameBoot.RegisterStartScene(Host, bundle);
            Host.Scenes.LoadSceneNow(GameBoot.StartScene);
            Host.RunFrames(2);
        }

        /// <summary>
        /// Single throws unless exactly one state machine exists, so a doubled start scene would
        /// show up here too.
        /// </summary>
        public AppStateController? State => Host.FindObjectsOfType<AppStateMachine>().Single().CurrentState;

        /// <summary>
        /// One signal serves two purposes: it begins a waiting level and it leaves the finish
        /// state. What it does depends on State at that moment.
        /// </summary>
        public void Ready() => SignalBus.PlayerReadyRequest.Raise();

        /// <summary>Plays the waiting level to its end and leaves the finish state waiting for the player.</summary>
        public void Play(bool won, bool bossDies = false)
        {
            // Checked first because the ready signal sent from any other state would not begin a
            // level.
            Assert.IsType<LevelStartState>(State);
            Ready();
            // The boss has to die before the level ends, so that the death belongs to this level.
            if (bossDies) SignalBus.BossDead.Raise();
            if (won) { SignalBus.LevelSucceed.Value = true; SignalBus.RaidSceneLogic.Value!.Finish(); }
            else SignalBus.PlayerDead.Raise();
            Host.RunSeconds(1.2f);
            Assert.IsType<LevelFinishState>(State);
        }

        /// <summary>From the finish state to the next level waiting to start.</summary>
        public void Next()
        {
            // Works only while no interstitial is due. The fake would hold the flow until Close,
            // and three frames would not bring the next level.
            Ready();
            Host.RunFrames(3);
        }

        public string[] EventLines => Host.Log.Captured.Where(e => e.Message.StartsWith("[EVENT:", StringComparison.Ordinal)).Select(e => e.Message).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_finish_state_waits_for_the_interstitial_to_close_before_loading_the_next_level()
    {
        using var game = new Game();
        // The minute passes while Alpha still waits to start, so an interstitial is due as soon as
        // its finish state asks.
        game.Host.RunSeconds(61f);
        game.Play(won: true);
        game.Ready();
        Assert.Single(game.Sdk.Shown);
        game.Host.RunSeconds(3f);
        Assert.IsType<LevelFinishState>(game.State);
        Assert.Equal("Alpha", game.Host.Scenes.ActiveScene.Name);

        game.Sdk.Close();
        game.Host.RunFrames(3);
        Assert.IsType<LevelStartState>(game.State);
        Assert.Equal("Beta", game.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Level_events_carry_the_scene_name_and_the_levels_won_in_a_row()
    {
        using var game = new Game();
        game.Play(won: true);
        game.Next();
        game.Play(won: false);
        game.Next();
        game.Play(won: true);

        // The number is the wins in a row plus one: Alpha won at 1, Beta tried at 2, and after the
        // loss Beta again at 1. The loss resets the number but does not move on to another scene.
        Assert.Equal(new[]
        {
            "started Alpha 1", "completed Alpha 1 0",
            "started Beta 2", "failed Beta 2 0",
            "started Beta 1", "completed Beta 1 0",
        }, game.Sdk.Tracked);
        Assert.Equal(new[]
        {
            "[EVENT: LevelStarted] tag: Alpha, level: 1", "[EVENT: LevelCompleted] tag: Alpha, level: 1",
            "[EVENT: LevelStarted] tag: Beta, level: 2", "[EVENT: LevelFailed] tag: Beta, level: 2",
            "[EVENT: LevelStarted] tag: Beta, level: 1", "[EVENT: LevelCompleted] tag: Beta, level: 1",
        }, game.EventLines);
        Assert.All(game.Host.Log.Captured.Where(e => e.Message.StartsWith("[EVENT:", StringComparison.Ordinal)), e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Fact]
    public void The_beaten_boss_count_resets_on_a_loss_and_the_record_only_rises()
    {
        using var game = new Game();
        // Set after the start scene has loaded the save, which would otherwise overwrite it. From
        // 2, the first two wins leave the record alone and the third lifts it to 3.
        SignalBus.BossBeatedRecord.Value = 2;
        for (int i = 0; i < 3; i++)
        {
            game.Play(won: true, bossDies: true);
            game.Next();
        }
        Assert.Equal(3, SignalBus.BossBeatedCount.Value);
        Assert.Equal(3, SignalBus.BossBeatedRecord.Value);

        game.Play(won: false);
        game.Next();
        Assert.Equal(0, SignalBus.BossBeatedCount.Value);
        Assert.Equal(3, SignalBus.BossBeatedRecord.Value);

        game.Play(won: true, bossDies: true);
        Assert.Equal(1, SignalBus.BossBeatedCount.Value);
        Assert.Equal(3, SignalBus.BossBeatedRecord.Value);

        // the record reaches the save at the next pause
        game.Host.NotifyPause(true);
        Assert.Contains("\"BossBeatedRecord\":3", Engine.Storage.Preferences.GetString("GameSave"));
    }

    [Fact]
    public void Headless_services_close_their_interstitial_by_themselves_across_level_loads()
    {
        using var host = Host();
        var sdk = GameBoot.CreateServices(host, null, windowed: false);
        Assert.Same(sdk, PublisherServices.Sdk);
        var publisher = Assert.IsType<Publisher.PublisherSdk>(sdk);
        host.RunSeconds(1f);
        Assert.True(sdk.IsInitialized);
        Assert.True(sdk.IsInterstitialAvailable(PublisherServices.InterstitialPlacement));

        int closed = 0;
        // Called on the SDK directly, so the ads manager and its cooldown play no part.
        sdk.ShowInterstitial(PublisherServices.InterstitialPlacement, () => closed++);
        Assert.True(publisher.IsInterstitialShowing);
        // The scene changes while the interstitial is open; whatever times its closing has to
        // outlive the scene it began in.
        host.Scenes.Register("Other", _ => { });
        host.Scenes.LoadScene("Other");
        // Three frames more than the configured length, to absorb rounding.
        host.RunSeconds(publisher.Config.HeadlessAdSeconds + 0.3f);
        Assert.Equal(1, closed);
        Assert.False(publisher.IsInterstitialShowing);
    }

    [Fact]
    public void In_the_window_without_a_presenter_there_are_no_interstitials()
    {
        using var host = Host();
        // With no presenter to draw it, a windowed interstitial is reported as unavailable, and
        // the ads manager lets the flow through in that case.
        var sdk = GameBoot.CreateServices(host, null, windowed: true);
        host.RunSeconds(1f);
        Assert.False(sdk.IsInterstitialAvailable(PublisherServices.InterstitialPlacement));
    }

    /// <summary>
    /// Both senders write to one shared list, which makes the order between them visible. Ready can
    /// be changed from outside, so a test can take an initialised sender back.
    /// </summary>
    sealed class Sender : AnalyticSenderSO
    {
        public readonly List<string> Calls;
        readonly string name;
        public bool Ready;
        public Sender(string name, List<string> calls) { this.name = name; Calls = calls; }
        public override bool IsInitialized => Ready;
        public override void Initialize() { Calls.Add(name + " init"); Ready = true; }
        public override void SendEvent<T>(T eventData) => Calls.Add(name + " " + eventData.EventName);
    }

    [Fact]
    public void The_analytics_dispatcher_initialises_and_sends_through_every_sender_in_order()
    {
        using var host = Host();
        var calls = new List<string>();
        var obj = new SceneObject("analytics");
        // Inactive while the senders are added: the manager initialises them when its object
        // becomes active, and on an active object it would find the list empty.
        obj.SetActive(false);
        var manager = obj.AddComponent<AnalyticSendManager>();
        var a = new Sender("a", calls);
        var b = new Sender("b", calls);
        manager.senders.AddRange(new AnalyticSenderSO[] { a, b });
        obj.SetActive(true);
        Assert.True(manager.IsInitializedAll);
        manager.SendEvent(new AnalyticEventData { EventName = "level_up" });
        Assert.Equal(new[] { "a init", "b init", "a level_up", "b level_up" }, calls);
        // One sender that is not ready is enough, and the answer is worked out anew at each read.
        b.Ready = false;
        Assert.False(manager.IsInitializedAll);
    }
}
