using Scenes;

namespace Game.Tests;

/// <summary>The targeting benchmark's 61 units, warmed: every unit's target finder refreshed each frame allocates nothing.</summary>
public class TargetFinderAllocationTests
{
    [Fact]
    public void Target_finders_on_sixty_monsters_and_the_player_allocate_nothing_in_a_frame()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scene = new TargetingScene();
        var finders = scene.AddFinders();
        host.RunFrames(60);
        FrameAllocations.AssertNone("61 target finders", 300, () => host.Frame());
        // the finders were at work: all but the monster past 30 m have a target
        Assert.Equal(finders.Count - 1, finders.Count(f => f.CurrentTarget != null));
    }
}
