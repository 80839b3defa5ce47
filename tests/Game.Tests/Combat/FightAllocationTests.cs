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
        using var fight = new BotFight("Level08", stage);
        fight.Host.RunFrames(from);
        Assert.Equal(stageIndexThen, SignalBus.CurrentStageIndex.Value);
        var (allocated, allocating, shots) = fight.Measure(from, to);
        Assert.True(allocated == 0, $"{to - from} frames of the fight allocated {allocated} B in {allocating} frames");
        // still the fight it was: same stage, the bot playing it
        Assert.Equal(stageIndexThen, SignalBus.CurrentStageIndex.Value);
        Assert.Equal(0, fight.Recorder.LevelsFinished);
        Assert.True(shots > 0, "the bot never fired in the window");
    }
}
