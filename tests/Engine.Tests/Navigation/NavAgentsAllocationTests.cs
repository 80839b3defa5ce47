/*
 * Steps the scene through 60 warm-up frames, then measures 600 more steps for allocations.
 */
using Engine.Navigation;
using EngineScenes;

namespace Engine.Tests;

/// <summary>The navigation benchmark's 40 agents on a level-sized road, warmed: following their paths frame by frame allocates nothing.</summary>
public class NavAgentsAllocationTests
{
    [Fact]
    public void Forty_agents_following_their_paths_allocate_nothing_as_their_units_move_and_their_paths_are_read()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var level = NavLevel.Build();
        host.GetModule<NavigationSystem>().Add(level.Mesh);
        var scene = new NavAgentsScene(host, level.RoadPoints, level.End);
        for (int f = 0; f < 60; f++) { scene.Step(); scene.Idle(); }
        // Checked before and after the measurement: agents that had lost their paths would have
        // little to do, and the zero would prove nothing.
        Assert.Equal(NavAgentsScene.Agents, scene.WithPath);
        FrameAllocations.AssertNone("40 agents following their paths", 600, scene.Step);
        Assert.Equal(NavAgentsScene.Agents, scene.WithPath);
    }
}
