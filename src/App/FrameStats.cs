using Engine.Desktop;
using Engine.Desktop.Rendering;

namespace App;

/// <summary>Frame times and renderer counters of a run, printed by --stats.</summary>
sealed class FrameStats
{
    readonly List<double> frameMs = new(4096);
    TimeSpan last = TimeSpan.MinValue;
    RenderCounters lastCounters;
    long calls, instances, triangles;
    int counted;

    public void Add(EngineHost host, DesktopWindow? window)
    {
        var now = host.RealTime.Elapsed;
        if (last != TimeSpan.MinValue) frameMs.Add((now - last).TotalMilliseconds);
        last = now;
        if (window?.Drawer.Find<SceneRenderer>() is { } scene)
        {
            lastCounters = scene.Counters;
            calls += lastCounters.DrawCalls; instances += lastCounters.Instances; triangles += lastCounters.Triangles;
            counted++;
        }
    }

    public string Report()
    {
        if (frameMs.Count == 0) return "stats: no frames";
        var sorted = frameMs.OrderBy(v => v).ToArray();
        double avg = sorted.Average();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        string render = counted == 0 ? "no 3D renderer" :
            $"per frame on average: calls {calls / (double)counted:0.0}, instances {instances / (double)counted:0.0}, triangles {triangles / (double)counted:0}; last frame: {lastCounters}";
        return $"stats: {frameMs.Count} frames, frame time average {avg:0.00} ms, median {median:0.00} ms, 95th percentile {p95:0.00} ms ({1000.0 / avg:0.0} FPS)\nstats: {render}";
    }
}
