using Engine.Desktop;
using Engine.Desktop.Rendering;

namespace App;

/// <summary>Frame times, allocations and renderer counters of a run, printed by --stats; the first frames (loading, first uploads) are left out.</summary>
sealed class FrameStats
{
    /// <summary>Frames not counted at the start: the level loads, code compiles, meshes go to the GPU.</summary>
    public const int WarmupFrames = 60;

    // room for a long uncapped run: growing it would count as the frames' own garbage
    readonly List<double> frameMs = new(1 << 16);
    TimeSpan last = TimeSpan.MinValue;
    RenderCounters lastCounters;
    long calls, instances, triangles, culled, particles;
    int counted, seen;
    long threadBytesAtStart, processBytesAtStart, threadBytes, processBytes;
    int gen0AtStart, gen0;
    TimeSpan cpuAtStart, cpu;
    // where the main thread's time went: each draw layer, the end of drawing (present), the rest (the game's rules)
    readonly List<(IDrawLayer Layer, double Ms)> layerMs = new(16);
    double presentMs, drawnFrameMs;
    int drawnFrames;
    readonly System.Diagnostics.Process self = System.Diagnostics.Process.GetCurrentProcess();

    public void Add(EngineHost host, DesktopWindow? window)
    {
        seen++;
        if (seen <= WarmupFrames)
        {
            // the clock and the allocation counters start at the last warm-up frame
            last = host.RealTime.Elapsed;
            threadBytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            processBytesAtStart = GC.GetTotalAllocatedBytes();
            gen0AtStart = GC.CollectionCount(0);
            host.Allocations?.Clear();
            if (seen == WarmupFrames) { self.Refresh(); cpuAtStart = self.TotalProcessorTime; }
            return;
        }
        var now = host.RealTime.Elapsed;
        frameMs.Add((now - last).TotalMilliseconds);
        last = now;
        threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBytesAtStart;
        processBytes = GC.GetTotalAllocatedBytes() - processBytesAtStart;
        gen0 = GC.CollectionCount(0) - gen0AtStart;
        if (window != null) AddBreakdown(window.Drawer, frameMs[^1]);
        if (window?.Drawer.Find<SceneRenderer>() is { } scene)
        {
            lastCounters = scene.Counters;
            calls += lastCounters.DrawCalls; instances += lastCounters.Instances; triangles += lastCounters.Triangles;
            culled += lastCounters.Culled; particles += lastCounters.Particles;
            counted++;
        }
    }

    void AddBreakdown(WindowDrawer drawer, double frame)
    {
        var layers = drawer.LastFrameLayers;
        var ms = drawer.LayerMilliseconds;
        for (int i = 0; i < layers.Count; i++)
        {
            int at = -1;
            for (int k = 0; k < layerMs.Count && at < 0; k++) if (ReferenceEquals(layerMs[k].Layer, layers[i])) at = k;
            if (at < 0) { layerMs.Add((layers[i], 0)); at = layerMs.Count - 1; }
            layerMs[at] = (layers[i], layerMs[at].Ms + ms[i]);
        }
        presentMs += drawer.PresentMilliseconds;
        drawnFrameMs += frame;
        drawnFrames++;
    }

    /// <summary>The main thread's average frame split into the draw layers, the present and the rest; empty without a window.</summary>
    public string Breakdown()
    {
        if (drawnFrames == 0) return "";
        double n = drawnFrames, drawn = presentMs;
        var parts = new List<string>();
        foreach (var (layer, ms) in layerMs)
        {
            drawn += ms;
            parts.Add($"{layer.GetType().Name} {ms / n:0.00}");
        }
        parts.Add($"present {presentMs / n:0.00}");
        return $"the game's rules and the rest {(drawnFrameMs - drawn) / n:0.00}, " + string.Join(", ", parts);
    }

    /// <summary>Who allocated on the main thread after the warm-up (the ledger's largest rows), and what was outside every charged call.</summary>
    public string AllocationReport(EngineHost host)
    {
        var ledger = host.Allocations;
        if (ledger == null || frameMs.Count == 0) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var r in ledger.Largest(20))
            sb.Append($"stats: allocated {r.Bytes} B by {r.Source.FullName} ({r.Phase}) in {r.Calls} calls\n");
        long outside = threadBytes - ledger.Total;
        sb.Append($"stats: allocated {ledger.Total} B in charged calls and {outside} B outside them (the window's loop between frames)");
        return sb.ToString();
    }

    public string Report()
    {
        self.Refresh();
        cpu = self.TotalProcessorTime - cpuAtStart;
        if (frameMs.Count == 0) return $"stats: no frames after the first {WarmupFrames}";
        var sorted = frameMs.OrderBy(v => v).ToArray();
        double avg = sorted.Average();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        double n = counted;
        string render = counted == 0 ? "no 3D renderer" :
            $"per frame on average: calls {calls / n:0.0}, instances {instances / n:0.0}, triangles {triangles / n:0}, culled {culled / n:0.0}, particles {particles / n:0.0}; last frame: {lastCounters}";
        return $"stats: {frameMs.Count} frames after the first {WarmupFrames}, frame time average {avg:0.00} ms, median {median:0.00} ms, 95th percentile {p95:0.00} ms ({1000.0 / avg:0.0} FPS)\n"
            + $"stats: {render}\n"
            + (drawnFrames > 0 ? $"stats: frame on the main thread in ms: {Breakdown()} (present: the picture finished and shown)\n" : "")
            + $"stats: allocated {threadBytes / (double)frameMs.Count:0} B per frame on the main thread, {processBytes / (double)frameMs.Count:0} B per frame in the process, {gen0} gen0 collections\n"
            // the work a frame takes on every thread (a software rasteriser's too), steadier than wall time on a busy machine
            + $"stats: processor time {cpu.TotalMilliseconds / frameMs.Count:0.00} ms per frame, all threads";
    }
}
