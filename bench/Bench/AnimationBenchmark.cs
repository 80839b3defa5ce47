using System.Diagnostics;
using Engine;
using Engine.Animation;

namespace Bench;

/// <summary>
/// 60 rigged characters (15 bones, two layers, a transition now and then) animated for a few seconds: the cost of
/// the animation step per frame and its allocations, beside the bare cost of writing as many local rotations.
/// </summary>
public sealed class AnimationBenchmark : IBenchmark
{
    public string Name => "animation";
    public string Description => "60 characters x 15 bones x 2 layers: animation step cost and allocations per frame";

    const int Characters = 60, WarmFrames = 240, Frames = 1800;
    const float Dt = 1f / 60f, BudgetMs = 1.5f;

    static readonly string[] Bones =
    {
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/LArm", "Hips/Spine/Chest/LArm/LFore", "Hips/Spine/Chest/LArm/LFore/LHand",
        "Hips/Spine/Chest/RArm", "Hips/Spine/Chest/RArm/RFore", "Hips/Spine/Chest/RArm/RFore/RHand",
        "Hips/LThigh", "Hips/LThigh/LShin", "Hips/RThigh", "Hips/RThigh/RShin",
    };

    sealed class Mover : Behaviour, IRootMotionReceiver
    {
        public Vector3 Travelled;
        public void OnAnimatorMove(Animator animator) => Travelled += animator.DeltaPosition;
    }

    static AnimationClip Swing(string name, float length, float amplitude, int keys, float phase)
    {
        var clip = new AnimationClip(name, length, loop: true);
        for (int b = 0; b < Bones.Length; b++)
        {
            var k = new (float, Quaternion)[keys];
            for (int i = 0; i < keys; i++)
            {
                float t = length * i / (keys - 1);
                float a = amplitude * MathF.Sin((i / (float)(keys - 1)) * MathF.Tau + b * 0.7f + phase);
                k[i] = (t, Quat.Euler(a, a * 0.3f, 0));
            }
            clip.SetRotation(Bones[b], Interpolation.Smooth, k);
        }
        clip.SetPosition("Hips", Interpolation.Linear, (0f, new Vector3(0, 1, 0)), (length / 2, new Vector3(0, 1.05f, 0)), (length, new Vector3(0, 1, 0)));
        return clip;
    }

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("benchHumanoid");
        c.AddBool("Running");
        c.AddBool("Shooting");
        c.AddFloat("RunSpeed", 1f);
        var idle = c.AddState("Idle", Swing("idle", 1.6f, 6, 5, 0));
        var run = c.AddState("Run", Swing("run", 0.8f, 35, 9, 1).SetRootMotion(new Vector3(0, 0, 3))).WithSpeed(1, "RunSpeed");
        idle.AddTransition(run).If("Running").WithDuration(0.2f);
        run.AddTransition(idle).IfNot("Running").WithDuration(0.2f);

        var upper = c.AddLayer("ShootRun", 1f).SetMask("Hips/Spine");
        var rest = upper.AddState("Idle");
        var aim = new AnimationClip("aim", 1f, loop: true);
        for (int b = 1; b <= 10; b++)
            aim.SetRotation(Bones[b], Interpolation.Linear, (0f, Quat.Euler(-10, 20, 0)), (0.5f, Quat.Euler(-12, 22, 0)), (1f, Quat.Euler(-10, 20, 0)));
        var aiming = upper.AddState("Aim", aim);
        rest.AddTransition(aiming).If("Shooting").WithDuration(0.15f);
        aiming.AddTransition(rest).IfNot("Shooting").WithDuration(0.15f);
        return c;
    }

    static Transform[] BuildRig(int index, out SceneObject root)
    {
        root = new SceneObject($"Character{index}");
        root.Transform.Position = new Vector3(index % 10 * 2f, 0, index / 10 * 2f);
        var made = new Dictionary<string, Transform>();
        var list = new Transform[Bones.Length];
        for (int b = 0; b < Bones.Length; b++)
        {
            var path = Bones[b];
            int slash = path.LastIndexOf('/');
            var bone = new SceneObject(path[(slash + 1)..]);
            bone.Transform.SetParent(slash < 0 ? root.Transform : made[path[..slash]], false);
            bone.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            made[path] = bone.Transform;
            list[b] = bone.Transform;
        }
        return list;
    }

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = Dt, CaptureLog = false });
        var controller = BuildController();
        var animators = new Animator[Characters];
        var allBones = new List<Transform>();
        for (int i = 0; i < Characters; i++)
        {
            allBones.AddRange(BuildRig(i, out var root));
            if (i % 2 == 0) root.AddComponent<Mover>();
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            animators[i] = a;
        }
        var system = host.GetModule<AnimationSystem>();

        int transitions = 0;
        void Drive(int frame)
        {
            // Each character changes its mind every second or so, staggered so transitions keep happening.
            for (int i = 0; i < Characters; i++)
            {
                int f = frame + i * 7;
                if (f % 70 == 0) { animators[i].SetBool("Running", !animators[i].GetBool("Running")); transitions++; }
                if (f % 95 == 0) { animators[i].SetBool("Shooting", !animators[i].GetBool("Shooting")); transitions++; }
            }
        }

        for (int f = 0; f < WarmFrames; f++) { Drive(f); system.Evaluate(Dt); }

        transitions = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = WarmFrames; f < WarmFrames + Frames; f++)
        {
            Drive(f);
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

        int inTransition = 0;
        foreach (var a in animators) for (int l = 0; l < 2; l++) if (a.IsInTransition(l)) inTransition++;

        Console.WriteLine($"characters {Characters}, bones {bones.Length}, layers 2, frames {Frames}, transitions started {transitions} ({inTransition} blending at the end)");
        Console.WriteLine($"animation step        {animMs,8:0.000} ms/frame   (budget {BudgetMs} ms: {(animMs < BudgetMs ? "within" : "OVER")})");
        Console.WriteLine($"baseline: {bones.Length} writes {baseMs,8:0.000} ms/frame   (ratio {animMs / Math.Max(baseMs, 1e-9),0:0.0}x)");
        Console.WriteLine($"allocated in steady state: {allocated} bytes over {Frames} frames ({(double)allocated / Frames:0.#} B/frame)");
    }

    static void WriteAll(Transform[] bones, Quaternion a, Quaternion b, int frame)
    {
        float t = (frame % 60) / 60f;
        for (int i = 0; i < bones.Length; i++)
            bones[i].LocalRotation = Quaternion.Slerp(a, b, (t + i * 0.013f) % 1f);
    }
}
