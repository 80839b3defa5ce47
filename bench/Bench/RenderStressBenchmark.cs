using System.Diagnostics;
using Content.Showcase;
using Engine.Desktop;
using Engine.Desktop.Rendering;

namespace Bench;

/// <summary>
/// Frame times of the showcase and its stress variant in a real 1080x1920 window (run under xvfb-run -a),
/// uncapped, 8 s each after a warm-up: the plain showcase is the baseline.
/// </summary>
public sealed class RenderStressBenchmark : IBenchmark
{
    public string Name => "render-stress";
    public string Description => "window frame times (avg, median, p95) of showcase vs showcase-stress at 1080x1920, 8 s each";

    public const float Seconds = 8f;

    public void Run()
    {
        var options = new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, CaptureLog = false };
        using var host = EngineHost.CreateForPlatform(options);
        DesktopWindow window;
        try { window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 1080, Height = 1920 }); }
        catch (WindowOpenException e)
        {
            Console.WriteLine($"  skipped: no window ({e.Message}); run it under xvfb-run -a");
            return;
        }
        using (window)
        {
            ShowcaseScene.Register(host);
            // Measure what the machine can do, not the frame cap.
            host.TargetFrameRate = 10000;
            var renderer = window.Drawer.Find<SceneRenderer>();
            Measure(host, window, renderer, ShowcaseScene.SceneName, "baseline");
            Measure(host, window, renderer, ShowcaseScene.StressSceneName, "stress  ");
            if (renderer != null)
            {
                // The margin in hand: the 3D scene drawn at three quarters of the window's resolution.
                renderer.ResolutionScale = 0.75f;
                Measure(host, window, renderer, ShowcaseScene.StressSceneName, "at 0.75 ");
                renderer.ResolutionScale = 1f;
            }
            // As the game runs: capped at 60, the frame count says whether it keeps up.
            host.TargetFrameRate = 60;
            Measure(host, window, renderer, ShowcaseScene.SceneName, "60 base ");
            Measure(host, window, renderer, ShowcaseScene.StressSceneName, "60 stress");
        }
    }

    static void Measure(EngineHost host, DesktopWindow window, SceneRenderer? renderer, string scene, string label)
    {
        host.Scenes.LoadSceneNow(scene);
        for (int i = 0; i < 60; i++) window.RunFrame();
        var times = new List<double>(1024);
        long calls = 0, instances = 0, triangles = 0, culled = 0;
        double drawMs = 0;
        var all = Stopwatch.StartNew();
        var sw = new Stopwatch();
        while (all.Elapsed.TotalSeconds < Seconds)
        {
            sw.Restart();
            if (!window.RunFrame()) break;
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (renderer != null)
            {
                var c = renderer.Counters;
                calls += c.DrawCalls; instances += c.Instances; triangles += c.Triangles; culled += c.Culled; drawMs += c.DrawMilliseconds;
            }
        }
        if (times.Count == 0) { Console.WriteLine($"  {label} {scene}: no frames"); return; }
        var sorted = times.OrderBy(t => t).ToArray();
        double avg = times.Average();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        int n = times.Count;
        Console.WriteLine($"  {label} {scene,-16} frames {n,5} in {all.Elapsed.TotalSeconds:0.0} s  avg {avg,6:0.00} ms ({1000 / avg:0} fps)  median {median,6:0.00} ms  p95 {p95,6:0.00} ms");
        Console.WriteLine($"  {"",8} {"",16} per frame: calls {calls / (double)n:0.0}, instances {instances / (double)n:0}, triangles {triangles / (double)n:0}, culled {culled / (double)n:0}, scene layer {drawMs / n:0.00} ms");
    }
}
