using EngineScenes;

namespace Engine.Tests;

/// <summary>The frame benchmark's scene, warmed: a frame of 10,000 updating behaviours and waking routines allocates nothing.</summary>
public class FrameLoopAllocationTests
{
    [Fact]
    public void A_frame_of_ten_thousand_behaviours_and_waking_routines_allocates_nothing()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scene = new FrameLoopScene();
        host.RunFrames(60);
        int wakes = scene.Wakes;
        FrameAllocations.AssertNone("10,000 behaviours and 8 routines", 120, () => host.Frame());
        Assert.True(scene.Wakes > wakes, "no routine woke in the window");
    }
}
