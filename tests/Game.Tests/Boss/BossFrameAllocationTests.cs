using DorivIriver.Korvath;
using Scenes;

namespace Game.Tests;

/// <summary>The boss benchmark's arena, warmed: neither the idle titan nor its busiest attack allocates on the game thread.</summary>
public class BossFrameAllocationTests
{
    [Fact]
    public void A_warm_boss_allocates_nothing_standing_or_at_its_busiest()
    {
        using var scene = new BossScene();
        scene.Host.RunFrames(240);
        FrameAllocations.AssertNone("idle boss", 300, scene.Frame);

        scene.StartAttack();
        scene.Host.RunFrames(240);
        Assert.True(scene.Laser.LaserGuns[0].IsActive, "the sweep never switched the beam on");
        FrameAllocations.AssertNone("boss: laser, zones and shells", 600, scene.Frame);
        Assert.All(scene.ActiveZones, z => Assert.True(z.IsActive));
    }
}
