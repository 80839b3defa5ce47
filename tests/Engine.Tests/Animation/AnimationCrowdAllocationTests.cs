/*
 * Drives a crowd scene and its animation system by hand in a headless host, and checks that 600
 * measured steps allocate nothing.
 */
using Engine.Animation;
using EngineScenes;

namespace Engine.Tests;

/// <summary>The animation benchmark's 60 characters, warmed: the animation step allocates nothing while transitions keep starting.</summary>
public class AnimationCrowdAllocationTests
{
    [Fact]
    public void Animating_sixty_characters_through_their_transitions_allocates_nothing()
    {
        const float dt = 1f / 60f;
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = dt, CaptureLog = false });
        var scene = new AnimationCrowdScene();
        var system = host.GetModule<AnimationSystem>();
        int frame = 0;
        for (; frame < 240; frame++) { scene.Drive(frame); system.Evaluate(dt); }
        // The 240 warm-up frames started transitions too; clearing the counter makes the final
        // check prove that the measured window itself was busy.
        scene.Transitions = 0;
        FrameAllocations.AssertNone("60 characters animated", 600, () => { scene.Drive(frame++); system.Evaluate(dt); });
        Assert.True(scene.Transitions > 100, $"only {scene.Transitions} transitions started in the window");
    }
}
