using System.Diagnostics;
using Scenes;

namespace Bench;

/// <summary>Frame cost and allocation of hit blinks through property blocks, against the same models without them.</summary>
public sealed class EffectsBench : IBenchmark
{
    public string Name => "effects";
    public string Description => "300 two-slot models: property-block handlers writing every frame and blinking, beside bare models";

    const int Frames = 2000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var scene = new BlinkScene(host);
        host.RunFrames(10);
        var (baseMs, baseBytes) = Measure(() => host.Frame());

        scene.AddBlinkers();
        host.RunFrames(10);
        var (idleMs, idleBytes) = Measure(() => host.Frame());
        // the tween pool fills up to the busiest moment of the blinking first
        Measure(scene.FrameWithHits);
        var (blinkMs, blinkBytes) = Measure(scene.FrameWithHits);
        Console.WriteLine($"bare models {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | handlers writing {idleMs * 1000:0.0} µs, {idleBytes:0.#} B/frame | {BlinkScene.Models / 10} hits a frame {blinkMs * 1000:0.0} µs, {blinkBytes:0.#} B/frame");
    }

    static (double ms, double bytes) Measure(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
    }
}
