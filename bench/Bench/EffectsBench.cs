using System.Diagnostics;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Bench;

/// <summary>Frame cost and allocation of hit blinks through property blocks, against the same models without them.</summary>
public sealed class EffectsBench : IBenchmark
{
    public string Name => "effects";
    public string Description => "300 two-slot models: property-block handlers writing every frame and blinking, beside bare models";

    const int Models = 300, Frames = 2000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var mesh = Meshes.Box(1f);
        var skin = new Material("skin");
        var glow = new Material("glow", Shader.Unlit);
        var roots = new List<SceneObject>();
        for (int i = 0; i < Models; i++)
        {
            var root = new SceneObject("model " + i);
            var body = new SceneObject("body");
            body.Transform.SetParent(root.Transform, false);
            body.AddComponent<MeshRenderer>().Set(mesh, skin, glow, skin);
            roots.Add(root);
        }
        host.RunFrames(10);
        var (baseMs, baseBytes) = Measure(host, Frames, null);

        var anims = new List<RendererPropBlockColorAnimator>();
        foreach (var root in roots)
        {
            var a = root.AddComponent<RendererPropBlockColorAnimator>();
            a.TargetShaders.Add(Shader.Standard);
            a.CollectHandlers();
            a.Enabled = false; a.Enabled = true;   // rest colours of the handlers just made
            anims.Add(a);
        }
        host.RunFrames(10);
        var (idleMs, idleBytes) = Measure(host, Frames, null);
        // a tenth of the models is hit every frame (each blinks about every 0.17 s)
        int next = 0;
        void Hits() { for (int k = 0; k < Models / 10; k++) anims[next++ % Models].Play(); }
        // the tween pool fills up to the busiest moment of the blinking first
        Measure(host, Frames, Hits);
        var (blinkMs, blinkBytes) = Measure(host, Frames, Hits);
        Console.WriteLine($"bare models {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | handlers writing {idleMs * 1000:0.0} µs, {idleBytes:0.#} B/frame | {Models / 10} hits a frame {blinkMs * 1000:0.0} µs, {blinkBytes:0.#} B/frame");
    }

    static (double ms, double bytes) Measure(EngineHost host, int frames, Action? perFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { perFrame?.Invoke(); host.Frame(); }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }
}
