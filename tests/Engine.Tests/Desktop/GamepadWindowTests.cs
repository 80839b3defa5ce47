/*
 * Opens a window with no gamepad attached and checks that the host reports a disconnected pad at
 * rest, then that quitting ends the frame loop.
 */
using Engine.Desktop;

namespace Engine.Tests;

[Collection(DesktopWindowCollection.Name)]
public class GamepadWindowTests
{
    [DisplayFact]
    public void With_no_pad_plugged_in_the_window_reports_none_and_every_axis_at_rest()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions());
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 200, Height = 200, Title = "pad test" });
        for (int i = 0; i < 3; i++) Assert.True(window.RunFrame());
        var pad = host.InputState.Pad;
        Assert.False(pad.Connected);
        // Count ends the enum loops and is not itself queried, so newly added axes are covered
        // automatically.
        for (var a = (PadAxis)0; a < PadAxis.Count; a++) Assert.Equal(0f, pad.GetAxis(a));
        for (var b = (PadButton)0; b < PadButton.Count; b++) Assert.False(pad.GetButton(b));
        Application.Quit();
        Assert.False(window.RunFrame());
    }
}
