using Content;
using Content.Bot;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>
/// A shipped level started at one of its stages with the bot playing, booted as the App boots it headless. It owns the
/// host and the recorder; it never runs a frame by itself.
/// </summary>
public sealed class BotFight : IDisposable
{
    public EngineHost Host { get; }
    public AutoPlayer Bot { get; }
    public PlayRecorder Recorder { get; }

    public BotFight(string level, int stage)
    {
        Host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, Seed = 1, CaptureLog = false });
        GameBoot.CreateServices(Host, null, windowed: false, adsAllowed: false);
        GameBoot.Register(Host);
        SignalBus.CurrentStageIndex.Value = stage - 1;
        Host.Scenes.LoadSceneNow(level);
        // a level loaded alone borrows the start scene's camera, joystick and HUD, as the App does
        GameBoot.LendStartPieces(Host);
        Recorder = new PlayRecorder();
        Bot = AutoPlayer.Attach(Host);
    }

    /// <summary>Runs the frames up to <paramref name="to"/>, from frame <paramref name="from"/> counting what the game thread allocates and the frames the bot shoots in.</summary>
    public (long Bytes, int AllocatingFrames, int ShootingFrames) Measure(int from, int to)
    {
        long allocated = 0;
        int allocating = 0, shots = 0;
        for (int f = from; f < to; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Frame();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += d;
            if (d != 0) allocating++;
            if (Bot.Activity is BotActivity.Fire or BotActivity.Aim) shots++;
        }
        return (allocated, allocating, shots);
    }

    public void Dispose()
    {
        Recorder.Dispose();
        Host.Dispose();
    }
}
