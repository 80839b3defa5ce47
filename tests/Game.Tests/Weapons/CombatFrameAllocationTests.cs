using Scenes;

namespace Game.Tests;

/// <summary>
/// The combat benchmark's arena (40 runners, 6 gunners, 4 turrets, 300 bullets kept in flight), warmed until every
/// template's park has seen the busiest moment: its frames allocate nothing, with shots launched and with guns firing empty.
/// </summary>
public class CombatFrameAllocationTests
{
    [Fact]
    public void A_warm_combat_frame_allocates_nothing_with_bullets_launched_or_guns_firing_empty()
    {
        using var fight = new CombatScene(combat: true);
        // the benchmark's warm-up: at 1200 frames a template's park still grows now and then
        for (int i = 0; i < 3000; i++) fight.Frame();
        int launched = fight.Spawned;
        FrameAllocations.AssertNone("combat, 300 bullets in flight", 1500, fight.Frame);
        Assert.True(fight.Spawned - launched > 1500, $"only {fight.Spawned - launched} bullets launched in 1500 frames");

        fight.StopLaunches();
        for (int i = 0; i < 300; i++) fight.Frame();
        FrameAllocations.AssertNone("combat, guns firing empty", 600, fight.Frame);
    }
}
