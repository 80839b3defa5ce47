using Content;
using Content.Bot;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>
/// A fight the bot plays, as the App runs it headless: once the first waves have filled the pools (shots, sparks,
/// markers, death effects, the boss's phases), frames of the fight allocate nothing on the game thread.
/// </summary>
public class FightAllocationTests
{
    /// <summary>
    /// Level 8 from the given stage, the bot playing. The windows are frames where nothing rare happens: the arena's
    /// runs from after the boss's first shelling to before a heal pickup is taken; the road's lies in its third stage,
    /// between two stage events (units waking, a checkpoint).
    /// </summary>
    [Theory]
    [InlineData(5, 4, 2410, 3300)]
    [InlineData(1, 2, 2070, 2440)]
    public void A_warm_bot_played_fight_allocates_nothing(int stage, int stageIndexThen, int from, int to)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, Seed = 1, CaptureLog = false });
        GameBoot.CreateServices(host, null, windowed: false, adsAllowed: false);
        GameBoot.Register(host);
        SignalBus.CurrentStageIndex.Value = stage - 1;
        host.Scenes.LoadSceneNow("Level08");
        // a level loaded alone borrows the start scene's camera and joystick, as the App does
        if (Engine.Rendering.Camera.Main == null) Content.Player.PlayerStartScene.Build();
        using var recorder = new Content.Bot.PlayRecorder();
        var bot = Content.Bot.AutoPlayer.Attach(host);

        host.RunFrames(from);
        Assert.Equal(stageIndexThen, SignalBus.CurrentStageIndex.Value);
        long allocated = 0;
        int allocating = 0, shots = 0;
        for (int f = from; f < to; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += d;
            if (d != 0) allocating++;
            if (bot.Activity is BotActivity.Fire or BotActivity.Aim) shots++;
        }
        Assert.True(allocated == 0, $"{to - from} frames of the fight allocated {allocated} B in {allocating} frames");
        // still the fight it was: same stage, the bot playing it
        Assert.Equal(stageIndexThen, SignalBus.CurrentStageIndex.Value);
        Assert.Equal(0, recorder.LevelsFinished);
        Assert.True(shots > 0, "the bot never fired in the window");
    }
}
