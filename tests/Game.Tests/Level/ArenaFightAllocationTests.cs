using Scenes;

namespace Game.Tests;

/// <summary>
/// The arena benchmark's fight (the last level's heaviest arena from its file, the boss and escort against a circling
/// player nobody lets die), warmed: its frames allocate nothing, with shots fired and with every gun firing empty.
/// </summary>
public class ArenaFightAllocationTests
{
    [Fact]
    public void A_warm_fight_in_the_last_levels_heaviest_arena_allocates_nothing()
    {
        var (level, arena) = ArenaFight.Heaviest();
        using var fight = new ArenaFight(level, arena.Index, withUnits: true);
        for (int i = 0; i < WarmFrames; i++) fight.Frame();
        int shots = fight.Shots;
        FrameAllocations.AssertNone($"{level} {arena.Name}, fight", 3000, fight.Frame);
        Assert.True(fight.Shots > shots, "nobody fired in the window");
        Assert.True(fight.LivingUnits > 0, "the arena's units are gone");

        fight.StopLaunches();
        for (int i = 0; i < 300; i++) fight.Frame();
        FrameAllocations.AssertNone($"{level} {arena.Name}, guns firing empty", 600, fight.Frame);
    }

    // the benchmark's warm-up: recycled trees are built until the fight has seen its busiest moment
    const int WarmFrames = 9000;
}
