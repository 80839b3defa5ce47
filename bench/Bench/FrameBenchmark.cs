/*
 * Times the headless host's whole frame against BareLoop, which calls CallUpdate on the scene's
 * tickers from a plain array, then counts the bytes that further frames allocate. Run warms both
 * paths, alternates rounds of each under one stopwatch, and prints the ratio of the two medians
 * beside MaxRatio. The allocation pass comes last, on the warm host. Both limits only choose the
 * printed word; neither stops the run.
 */
using System.Diagnostics;
using EngineScenes;

namespace Bench;

/// <summary>
/// One headless frame with 10,000 updating behaviours against a bare loop calling the same Update methods
/// virtually; and the bytes the frame loop allocates in steady state.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frame";
    public string Description => "frame loop with 10,000 Update behaviours vs a bare virtual-call loop; bytes allocated per frame";

    const double MaxRatio = 3.0;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scene = new FrameLoopScene();
        var tickers = scene.Tickers;

        // warm up both paths (tiered compilation, caches)
        for (int i = 0; i < 300; i++) { host.Frame(); BareLoop(tickers); }

        // Rounds of the two loops alternate, so a drift in machine speed falls on both sides. A
        // round of 250 ms is stored as 250 * 1000 / 100 = 2500 µs per frame.
        const int perRound = 100, rounds = 9;
        var frameTimes = new List<double>();
        var bareTimes = new List<double>();
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < perRound; i++) host.Frame();
            frameTimes.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / perRound);
            sw.Restart();
            for (int i = 0; i < perRound; i++) BareLoop(tickers);
            bareTimes.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / perRound);
        }
        double frame = Median(frameTimes), bare = Median(bareTimes);
        double ratio = frame / bare;

        // steady-state allocation of the frame loop, idle scripted input and routines included
        const int allocFrames = 1000;
        // The counter covers this thread only. The verdict tests the raw total, so 40 bytes over
        // 1000 frames print as 0.0 B yet still read ALLOCATES.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) host.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perFrame = (double)bytes / allocFrames;

        Console.WriteLine($"behaviours                 {FrameLoopScene.Behaviours:N0} (plus {scene.Routines} routines on cached Wait.Seconds)");
        Console.WriteLine($"bare virtual Update loop   {bare,9:F1} µs   (baseline, median of {rounds} rounds of {perRound})");
        Console.WriteLine($"host.Frame()               {frame,9:F1} µs");
        Console.WriteLine($"ratio                      {ratio,9:F2}     (limit {MaxRatio:F1}) {(ratio <= MaxRatio ? "ok" : "TOO SLOW")}");
        Console.WriteLine($"allocated per frame        {perFrame,9:F1} B   over {allocFrames} frames (limit 0) {(bytes == 0 ? "ok" : "ALLOCATES")}");
        Console.WriteLine($"routine wakes              {scene.Wakes}");
    }

    static void BareLoop(Behaviour[] items)
    {
        for (int i = 0; i < items.Length; i++) items[i].CallUpdate();
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count gives the upper of the two
    /// middle values; an empty list throws.
    /// </summary>
    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
