/*
 * Drives a crowd scene and its animation system together in a headless host, first until warm,
 * then under an allocation check.
 */
using Engine.Animation;
using Scenes;

namespace Game.Tests;

/// <summary>The characters benchmark's 60 models, warmed: driving them through their facades and animating them allocates nothing.</summary>
public class CharacterCrowdAllocationTests
{
    [Fact]
    public void Sixty_character_models_animated_through_their_facades_allocate_nothing()
    {
        const float dt = 1f / 60f;
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = dt, CaptureLog = false });
        var scene = new CharacterCrowdScene();
        var system = host.GetModule<AnimationSystem>();
        int frame = 0;
        // The 300 warm-up frames let first-use allocations happen outside the measured window.
        for (; frame < 300; frame++) { scene.Drive(frame); system.Evaluate(dt); }
        // Cleared so the final check counts only requests made inside the window, proving the
        // facades were in use there.
        scene.Requests = 0;
        FrameAllocations.AssertNone("60 character models", 900, () => { scene.Drive(frame++); system.Evaluate(dt); });
        Assert.True(scene.Requests > 200, $"only {scene.Requests} facade requests in the window");
    }
}
