using Content;
using Content.Bot;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>
/// The booted game as the App plays it, headless, at a phone's screen size, with the bot's finger on the screen.
/// Interstitials close themselves as they do headless, or with <c>houseAds</c> are the window's house advertisement,
/// which only its close button ends. With <c>usePad</c> the bot plays with the scripted pad instead of the finger.
/// </summary>
public sealed class BotGame : IDisposable
{
    public readonly EngineHost Host;
    public readonly AutoPlayer Bot;
    public readonly PlayRecorder Recorder;
    public readonly Content.Ads.HouseAdvertPresenter? HouseAds;

    public BotGame(int seed = 1, bool houseAds = false, bool cheats = false, bool usePad = false, string? dataDir = null)
    {
        Host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, Seed = seed, DataDir = dataDir });
        Content.UI.GameFrames.CheatsEnabled = cheats;
        HouseAds = houseAds ? new Content.Ads.HouseAdvertPresenter(Host) : null;
        GameBoot.CreateServices(Host, null, windowed: houseAds, housePresenter: HouseAds);
        GameBoot.Register(Host);
        Host.Scenes.LoadSceneNow(GameBoot.StartScene);
        Recorder = new PlayRecorder();
        Bot = AutoPlayer.Attach(Host, usePad);
        // the character fires by itself after each kill: the bot never steps off and back to make it fire again
        Bot.ReleaseOncePerStop = true;
    }

    public AppStateMachine Machine => Host.FindObjectsOfType<AppStateMachine>().Single();
    public RaidStagesPlayer? Stages => SignalBus.RaidScene.Value?.RaidStages;

    /// <summary>Every log line of warning level or above, as text.</summary>
    public string[] Problems => Host.Log.Captured.Where(l => l.Level >= LogLevel.Warning).Select(l => l.ToString()).ToArray();

    public void Dispose()
    {
        Recorder.Dispose();
        Host.Dispose();
    }
}
