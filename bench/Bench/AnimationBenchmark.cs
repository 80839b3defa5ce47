/*
 * Times the animation system on its own, calling Evaluate directly instead of running host frames.
 * The scene's Drive sets up each frame's work outside the stopwatch, so the time covers Evaluate
 * alone while the allocation count covers both calls. The same bones then get plain rotation
 * writes through WriteAll, which gives a baseline for the printed ratio. Both loops warm up first,
 * so start-up costs stay out of the averages.
 */
using System.Diagnostics;
using Engine.Animation;
using EngineScenes;

namespace Bench;

/// <summary>
/// 60 rigged characters (15 bones, two layers, a transition now and then) animated for a few seconds: the cost of
/// the animation step per frame and its allocations, beside the bare cost of writing as many local rotations.
/// </summary>
public sealed class AnimationBenchmark : IBenchmark
{
    public string Name => "animation";
    public string Description => "60 characters x 15 bones x 2 layers: animation step cost and allocations per frame";

    const int Characters = AnimationCrowdScene.Characters, WarmFrames = 240, Frames = 1800;
    const float Dt = 1f / 60f, BudgetMs = 1.5f;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = Dt, CaptureLog = false });
        var scene = new AnimationCrowdScene();
        var animators = scene.Animators;
        var allBones = scene.AllBones;
        var system = host.GetModule<AnimationSystem>();

        for (int f = 0; f < WarmFrames; f++) { scene.Drive(f); system.Evaluate(Dt); }

        // Cleared after the warm-up, so the printed count covers the measured frames only.
        scene.Transitions = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The frame number carries on from the warm-up instead of restarting at zero, so Drive
        // sees one unbroken sequence.
        for (int f = WarmFrames; f < WarmFrames + Frames; f++)
        {
            scene.Drive(f);
            sw.Start();
            system.Evaluate(Dt);
            sw.Stop();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double animMs = sw.Elapsed.TotalMilliseconds / Frames;

        // Baseline: the bare writes of as many local rotations, each frame a new value.
        var bones = allBones.ToArray();
        var qa = Quat.Euler(10, 0, 0);
        var qb = Quat.Euler(-10, 5, 0);
        for (int f = 0; f < WarmFrames; f++) WriteAll(bones, qa, qb, f);
        var bw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) WriteAll(bones, qa, qb, f);
        bw.Stop();
        double baseMs = bw.Elapsed.TotalMilliseconds / Frames;

        // A snapshot after the last frame, counted per layer: a character blending on both layers
        // adds two.
        int inTransition = 0;
        foreach (var a in animators) for (int l = 0; l < 2; l++) if (a.IsInTransition(l)) inTransition++;

        Console.WriteLine($"characters {Characters}, bones {bones.Length}, layers 2, frames {Frames}, transitions started {scene.Transitions} ({inTransition} blending at the end)");
        Console.WriteLine($"animation step        {animMs,8:0.000} ms/frame   (budget {BudgetMs} ms: {(animMs < BudgetMs ? "within" : "OVER")})");
        Console.WriteLine($"baseline: {bones.Length} writes {baseMs,8:0.000} ms/frame   (ratio {animMs / Math.Max(baseMs, 1e-9),0:0.0}x)");
        Console.WriteLine($"allocated in steady state: {allocated} bytes over {Frames} frames ({(double)allocated / Frames:0.#} B/frame)");
    }

    static void WriteAll(Transform[] bones, Quaternion a, Quaternion b, int frame)
    {
        // The blend position repeats every 60 frames and is shifted by 0.013 per bone: frame 30,
        // bone 10 gives 0.5 + 0.13 = 0.63. The remainder by 1 wraps larger sums, so frame 59, bone
        // 2 gives about 0.009.
        float t = (frame % 60) / 60f;
        for (int i = 0; i < bones.Length; i++)
            bones[i].LocalRotation = Quaternion.Slerp(a, b, (t + i * 0.013f) % 1f);
    }
}
