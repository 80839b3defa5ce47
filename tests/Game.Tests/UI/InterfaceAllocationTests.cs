using Scenes;

namespace Game.Tests;

/// <summary>
/// The interface benchmarks' scenes, warmed: the in-level frame with 40 floating unit bars, and a 300-object interface
/// under a dragging finger, run and fetched as the window draws them without allocating on the game thread.
/// </summary>
public class InterfaceAllocationTests
{
    [Fact]
    public void The_in_level_frame_with_moving_unit_bars_allocates_nothing_even_as_a_unit_is_hit_each_frame()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, CaptureLog = false });
        var hud = new HudScene(host);
        for (int i = 0; i < 300; i++) hud.Frame();
        FrameAllocations.AssertNone("in-level frame, 40 unit bars walking", 300, hud.Frame);
        for (int i = 0; i < 300; i++) hud.FrameWithHit();
        FrameAllocations.AssertNone("in-level frame, a unit hit each frame", 300, hud.FrameWithHit);
    }

    [Fact]
    public void A_laid_out_interface_allocates_nothing_while_a_finger_drags_over_it()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, CaptureLog = false });
        var ui = new InterfaceScene(host);
        for (int i = 0; i < 120; i++) ui.Frame();
        FrameAllocations.AssertNone("300-object interface", 300, ui.Frame);
        ui.PressFinger();
        for (int i = 0; i < 300; i++) ui.FrameDragging();
        FrameAllocations.AssertNone("300-object interface, finger dragging", 300, ui.FrameDragging);
    }
}
