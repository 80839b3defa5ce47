using System.Diagnostics;
using Engine;

namespace TestSupport;

/// <summary>
/// The named wait of both test projects: frames run until a condition holds, or the test fails saying which step
/// it waited for, the frames it ran and the game time they took. Returns nothing, so no result can be dropped.
/// </summary>
public static class Waits
{
    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="seconds"/> of game time have passed
    /// (unscaled, as <see cref="EngineHost.RunUntil"/> counts them). A condition that already holds runs no frame.
    /// <paramref name="detail"/> is asked only on failure, for the state worth reading beside the step's name.
    /// </summary>
    [StackTraceHidden]
    public static void Until(this EngineHost host, string step, Func<bool> condition, float seconds, Func<string>? detail = null)
    {
        int firstFrame = host.TimeState.FrameCount;
        double startTime = host.TimeState.UnscaledTime;
        if (host.RunUntil(condition, seconds)) return;
        int frames = host.TimeState.FrameCount - firstFrame;
        double ran = host.TimeState.UnscaledTime - startTime;
        string more = detail == null ? "" : "; " + detail();
        Assert.Fail($"\"{step}\" did not come within {seconds} s: {frames} frames ran, {ran:0.###} s of game time{more}");
    }
}
