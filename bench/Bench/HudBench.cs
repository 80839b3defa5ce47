using System.Diagnostics;
using Scenes;

namespace Bench;

/// <summary>The in-level frame with 40 units carrying floating bars, laid out and fetched as the window draws it, against an empty frame.</summary>
public sealed class HudBench : IBenchmark
{
    public string Name => "hud";
    public string Description => "steady frames of the in-level frame and 40 moving units with world-space health bars (target: under 1 ms and no allocation over the empty frame)";

    const int Frames = 3000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        host.RunFrames(Frames);
        var (baseMs, baseBytes) = Measure(host, null);

        var scene = new HudScene(host);
        var ui = scene.UI;
        Measure(host, scene.Frame);
        var (hudMs, hudBytes) = Measure(host, scene.Frame);
        // the baseline moves the same units' transforms without any HUD
        Console.WriteLine($"steady frame: empty {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | in-level frame + {HudScene.Units} unit bars ({ui.DrawOrder.Count} graphics) {hudMs * 1000:0.0} µs, {hudBytes:0.#} B/frame");
        Console.WriteLine($"interface cost over the empty frame: {(hudMs - baseMs) * 1000:0.0} µs (target under 1000 µs), {hudBytes - baseBytes:0.#} B/frame (target 0)");

        // a bar changing every frame (a unit under fire) rebuilds its mesh
        Measure(host, scene.FrameWithHit);
        var (hitMs, hitBytes) = Measure(host, scene.FrameWithHit);
        Console.WriteLine($"with one unit hit each frame: {hitMs * 1000:0.0} µs, {hitBytes:0.#} B/frame (baseline empty {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame)");
    }

    static (double ms, double bytes) Measure(EngineHost host, Action? frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            if (frame != null) frame();
            else host.Frame();
        }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
    }
}
