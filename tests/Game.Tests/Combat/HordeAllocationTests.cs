using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>
/// The arena with the most units of the shipped levels, as the window benchmark plays it (level 10 started at its second
/// stage, the bot playing): once the adds are down and the first shots, sparks, shells and deaths have filled the pools,
/// frames of the boss fight allocate nothing on the game thread.
/// </summary>
public class HordeAllocationTests
{
    [Fact]
    public void A_warm_boss_fight_in_the_busiest_arena_allocates_nothing()
    {
        const int from = 2800, to = 3800;
        using var fight = new BotFight("Level10", 2);
        fight.Host.RunFrames(from);
        Assert.Equal(1, SignalBus.CurrentStageIndex.Value);
        var (bytes, allocating, shooting) = fight.Measure(from, to);
        Assert.True(bytes == 0, $"{to - from} frames of the fight allocated {bytes} B in {allocating} frames");
        // still the fight it was: same stage, the boss up, the bot shooting at it
        Assert.Equal(1, SignalBus.CurrentStageIndex.Value);
        Assert.Equal(0, fight.Recorder.LevelsFinished);
        Assert.Contains(EngineObject.FindObjectsOfType<UnitBoss>(), b => b.IsAlive);
        Assert.True(shooting > 0, "the bot never fired in the window");
    }
}
