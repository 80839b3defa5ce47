/*
 * Times the character facades and the animation system together, calling Evaluate directly instead
 * of running host frames. Drive issues the facade requests inside the stopwatch, so their cost is
 * part of the reported step and of the budget check. Afterwards the transforms under every
 * animator are gathered into one array and given plain rotation writes, as a baseline for the
 * ratio. Both loops are warmed up before they are timed.
 */
using System.Diagnostics;
using Engine.Animation;
using Scenes;

namespace Bench;

/// <summary>
/// 60 of the game's character models (every build, ten each) animated through their facades for half a minute of
/// game time, changing what they do every second or so: the cost of the animation step per frame and its
/// allocations, beside the bare cost of writing as many bone rotations.
/// </summary>
public sealed class CharactersBenchmark : IBenchmark
{
    public string Name => "characters";
    public string Description => "60 character models through their facades: animation step cost and allocations per frame";

    const int Characters = CharacterCrowdScene.Characters, WarmFrames = 300, Frames = 1800;
    const float Dt = 1f / 60f, BudgetMs = 1.5f;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = Dt, CaptureLog = false });
        var scene = new CharacterCrowdScene();
        var kinds = scene.Kinds;
        var animators = scene.Animators;
        var system = host.GetModule<AnimationSystem>();
        int bones = 0;
        // Counts the animator's own transform and everything below it, so the total includes any
        // transform in the tree, whether or not it is animated.
        foreach (var a in animators) bones += CountBones(a.Transform);

        for (int f = 0; f < WarmFrames; f++) { scene.Drive(f); system.Evaluate(Dt); }

        // Cleared after the warm-up, so the printed total belongs to the 1800 measured frames.
        scene.Requests = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = WarmFrames; f < WarmFrames + Frames; f++)
        {
            sw.Start();
            scene.Drive(f);
            system.Evaluate(Dt);
            sw.Stop();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double animMs = sw.Elapsed.TotalMilliseconds / Frames;

        // Baseline: the bare writes of as many local rotations, each frame a new value.
        var all = new List<Transform>();
        // Gathered after the animated run, so the list and its growth don't show up in the
        // allocation figure.
        foreach (var a in animators) Collect(a.Transform, all);
        var arr = all.ToArray();
        var qa = Quat.Euler(10, 0, 0);
        var qb = Quat.Euler(-10, 5, 0);
        for (int f = 0; f < WarmFrames; f++) WriteAll(arr, qa, qb, f);
        var bw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) WriteAll(arr, qa, qb, f);
        bw.Stop();
        double baseMs = bw.Elapsed.TotalMilliseconds / Frames;

        // Adds up the length of each entry, so movements in opposite directions don't cancel out.
        float travelled = 0;
        foreach (var d in scene.Moved) travelled += d.Length();
        Console.WriteLine($"characters {Characters} ({string.Join(", ", kinds)}), bone transforms {bones}, drawn parts {scene.Parts}, frames {Frames}, facade requests {scene.Requests}");
        Console.WriteLine($"animation step + facades {animMs,8:0.000} ms/frame   (budget {BudgetMs} ms: {(animMs < BudgetMs ? "within" : "OVER")})");
        // The floor of 1e-9 keeps the division finite if the baseline time comes out as zero.
        Console.WriteLine($"baseline: {arr.Length} bare rotation writes {baseMs,8:0.000} ms/frame   (ratio {animMs / Math.Max(baseMs, 1e-9),0:0.0}x)");
        Console.WriteLine($"allocated in steady state: {allocated} bytes over {Frames} frames ({(double)allocated / Frames:0.#} B/frame)");
        Console.WriteLine($"root motion handed over: {travelled:0} m in all");
    }

    static int CountBones(Transform t)
    {
        // Starts at one for the transform itself: a root with two childless children gives 1 + 1 +
        // 1 = 3.
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountBones(t.GetChild(i));
        return n;
    }

    static void Collect(Transform t, List<Transform> into)
    {
        // Adds a parent before its children, visiting the same transforms as CountBones. The list
        // is shared by the whole recursion and only appended to.
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    static void WriteAll(Transform[] bones, Quaternion a, Quaternion b, int frame)
    {
        // Runs from 0 to 59/60 and repeats every 60 frames. Each bone is shifted by 0.013 and
        // wrapped below 1, so neighbours get different rotations: frame 45, bone 20 gives 0.75 +
        // 0.26 = 1.01, wrapped to 0.01.
        float t = (frame % 60) / 60f;
        for (int i = 0; i < bones.Length; i++)
            bones[i].LocalRotation = Quaternion.Slerp(a, b, (t + i * 0.013f) % 1f);
    }
}
