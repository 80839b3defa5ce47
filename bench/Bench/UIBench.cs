using System.Diagnostics;
using Scenes;

namespace Bench;

/// <summary>Frame cost and allocation of a HUD-sized interface (layout, size watchers, pointer routing, meshes), against an empty frame.</summary>
public sealed class UIBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "steady frames of a 300-object interface with layout groups, controls and a joystick, meshes fetched as the window does";

    const int Frames = 2000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        host.RunFrames(Frames); // past the JIT's first tiers
        var (baseMs, baseBytes) = Measure(() => host.Frame());

        var scene = new InterfaceScene(host);
        var ui = scene.UI;
        Measure(scene.Frame);
        var (uiMs, uiBytes) = Measure(scene.Frame);
        Console.WriteLine($"steady frame: empty {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | interface of {scene.Objects} objects, {ui.DrawOrder.Count} graphics {uiMs * 1000:0.0} µs, {uiBytes:0.#} B/frame");

        // a finger dragging over it all the time (the joystick and hover routing at work)
        scene.PressFinger();
        Measure(scene.FrameDragging);
        var (dragMs, dragBytes) = Measure(scene.FrameDragging);
        Console.WriteLine($"with a finger dragging:  {dragMs * 1000:0.0} µs, {dragBytes:0.#} B/frame (baseline empty {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame)");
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
