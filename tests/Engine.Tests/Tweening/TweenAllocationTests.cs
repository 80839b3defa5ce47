/*
 * Measures managed allocation per frame twice on one warmed headless host, first with the scene's
 * started tweens, then, after killing them, with new tweens made in each frame.
 */
using Engine.Tweening;
using EngineScenes;

namespace Engine.Tests;

/// <summary>The tween benchmark's 150 objects, warmed: 600 running tweens, and tweens made and finished every frame, allocate nothing.</summary>
public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_and_a_shake_started_every_frame_allocate_nothing()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scene = new TweenScene(host);
        scene.StartTweens();
        host.RunFrames(10);
        Assert.Equal(4 * TweenScene.Objects, host.GetModule<TweenManager>().ActiveCount);
        FrameAllocations.AssertNone("600 running tweens", 300, () => host.Frame());

        Tween.KillAll();
        host.RunFrames(2);
        // Fifty unmeasured frames come first, so what the churn allocates on first use stays out
        // of the count.
        for (int i = 0; i < 50; i++) scene.FrameWithChurn();
        FrameAllocations.AssertNone("a shake and a move made every frame", 600, scene.FrameWithChurn);
    }
}
