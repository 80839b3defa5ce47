using System.Diagnostics;

namespace Bench;

/// <summary>Times a run of plain host frames and counts what they allocate; never warms up or prints.</summary>
static class FrameCost
{
    /// <summary>Milliseconds and bytes allocated per frame over this many frames on this thread.</summary>
    public static (double ms, double bytes) Measure(EngineHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }
}
