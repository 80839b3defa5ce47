using Scenes;

namespace Game.Tests;

/// <summary>The effects benchmark's 300 models, warmed: their blink handlers write every frame and blink when hit without allocating.</summary>
public class BlinkAllocationTests
{
    [Fact]
    public void Hit_blinks_through_property_blocks_allocate_nothing_once_the_tween_pool_is_full()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scene = new BlinkScene(host);
        scene.AddBlinkers();
        host.RunFrames(10);
        FrameAllocations.AssertNone("300 blink handlers writing", 200, () => host.Frame());
        for (int i = 0; i < 600; i++) scene.FrameWithHits();
        FrameAllocations.AssertNone("30 hits a frame", 600, scene.FrameWithHits);
    }
}
