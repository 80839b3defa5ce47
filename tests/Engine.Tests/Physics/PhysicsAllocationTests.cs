using Engine.Physics;
using EngineScenes;

namespace Engine.Tests;

/// <summary>
/// The physics benchmarks' scenes, warmed: steps that send trigger reports and collision reports, and all-hits ray
/// casts into a buffer, allocate nothing (Jitter2's own step included).
/// </summary>
public class PhysicsAllocationTests
{
    [Fact]
    public void Steps_of_bullets_and_capsules_through_trigger_zones_allocate_nothing_as_the_zones_are_told()
    {
        using var scene = new PhysicsBattleScene(7);
        for (int i = 0; i < 300; i++) scene.Step();
        int reports = scene.Reports;
        FrameAllocations.AssertNone("500 bullets, 60 capsules, 40 trigger zones", 2000, scene.Step);
        Assert.True(scene.Reports > reports, "no trigger report was sent in the window");
    }

    [Fact]
    public void Steps_of_crates_shoved_by_a_paddle_allocate_nothing_as_their_collisions_are_told()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var crates = new PhysicsCrateScene(host);
        int k = 0;
        void Step()
        {
            crates.MovePaddle(k++);
            crates.Step();
        }
        // a whole sweep of the paddle, there and back: every contact the scene makes has been made once
        for (int i = 0; i < 1500; i++) Step();
        int reports = crates.Reports;
        FrameAllocations.AssertNone("24 crates and a paddle", 1500, Step);
        Assert.True(crates.Reports > reports, "no collision report was sent in the window");
    }

    [Fact]
    public void All_hits_ray_casts_across_the_battle_allocate_nothing()
    {
        using var scene = new PhysicsBattleScene(11);
        for (int i = 0; i < 50; i++) scene.Step();
        var rays = PhysicsBattleScene.RaysAcross(200, 3);
        var buffer = new RaycastHit[20];
        long hits = 0;
        void Casts()
        {
            foreach (var ray in rays) hits += Physics.Physics.RaycastNonAlloc(ray, buffer, 100f);
        }
        Casts();
        hits = 0;
        FrameAllocations.AssertNone("200 all-hits casts", 50, Casts);
        Assert.True(hits > 0, "no ray hit anything");
    }
}
