using System.Diagnostics;
using Content.Characters;
using DorivIriver.Korvath;
using Engine;
using Engine.Animation;
using Engine.Rendering;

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

    const int Characters = 60, WarmFrames = 300, Frames = 1800;
    const float Dt = 1f / 60f, BudgetMs = 1.5f;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = Dt, CaptureLog = false });
        var kinds = Enum.GetValues<CharacterKind>();
        var players = new List<HumanoidPlayerAnimation>();
        var monsters = new List<HumanoidMonsterAnimation>();
        var animators = new List<Animator>();
        var moved = new Vector3[Characters];
        int parts = 0;
        for (int i = 0; i < Characters; i++)
        {
            var kind = kinds[i % kinds.Length];
            var root = new SceneObject($"Character{i}");
            root.Transform.Position = new Vector3(i % 10 * 3f, 0, i / 10 * 3f);
            int slot = i;
            var rig = CharacterFactory.Build(kind, root.Transform);
            parts += rig.SceneObject.GetComponentsInChildren<MeshRenderer>().Length;
            animators.Add(rig.GetComponent<Animator>()!);
            if (rig.GetComponent<HumanoidPlayerAnimation>() is { } p) { p.OnAnimMove = (d, _) => moved[slot] += d; players.Add(p); }
            else
            {
                var m = rig.GetComponent<HumanoidMonsterAnimation>()!;
                m.OnAnimMove = (d, _) => moved[slot] += d;
                m.SetMeleeAttackDuration(1f);
                m.SetThrowAttackDuration(1.5f);
                monsters.Add(m);
            }
        }
        var system = host.GetModule<AnimationSystem>();
        int bones = 0;
        foreach (var a in animators) bones += CountBones(a.Transform);

        int requests = 0;
        void Drive(int frame)
        {
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                int f = frame + i * 13;
                if (f % 70 == 0) { p.IsRunning = !p.IsRunning; requests++; }
                if (f % 95 == 0) { p.IsShooting = !p.IsShooting; p.ShootRunLayerWeight = p.IsShooting ? 1f : 0f; requests++; }
                if (f % 230 == 0) { p.ThrowLayerWeight = 1f; p.Throw(); requests++; }
                if (f % 310 == 0) { p.Parkour((ParkourTrick)(f / 310 % 3)); requests++; }
                if (f % 150 == 0) { p.Hit(); requests++; }
            }
            for (int i = 0; i < monsters.Count; i++)
            {
                var m = monsters[i];
                int f = frame + i * 11;
                if (f % 80 == 0) { m.IsRunning = !m.IsRunning; requests++; }
                if (f % 120 == 0) { m.IsGunShooting = !m.IsGunShooting; requests++; }
                if (f % 170 == 0) { m.MeleeAttack(); requests++; }
                if (f % 260 == 0) { m.Taunt(); requests++; }
                if (f % 140 == 0) { m.Hit(); requests++; }
                if (f % 400 == 0) { m.IsLaserAttacking = !m.IsLaserAttacking; requests++; }
                _ = m.IsTauntMode | m.IsMeleeMode;
            }
        }

        for (int f = 0; f < WarmFrames; f++) { Drive(f); system.Evaluate(Dt); }

        requests = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = WarmFrames; f < WarmFrames + Frames; f++)
        {
            sw.Start();
            Drive(f);
            system.Evaluate(Dt);
            sw.Stop();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double animMs = sw.Elapsed.TotalMilliseconds / Frames;

        // Baseline: the bare writes of as many local rotations, each frame a new value.
        var all = new List<Transform>();
        foreach (var a in animators) Collect(a.Transform, all);
        var arr = all.ToArray();
        var qa = Quat.Euler(10, 0, 0);
        var qb = Quat.Euler(-10, 5, 0);
        for (int f = 0; f < WarmFrames; f++) WriteAll(arr, qa, qb, f);
        var bw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) WriteAll(arr, qa, qb, f);
        bw.Stop();
        double baseMs = bw.Elapsed.TotalMilliseconds / Frames;

        float travelled = 0;
        foreach (var d in moved) travelled += d.Length();
        Console.WriteLine($"characters {Characters} ({string.Join(", ", kinds)}), bone transforms {bones}, drawn parts {parts}, frames {Frames}, facade requests {requests}");
        Console.WriteLine($"animation step + facades {animMs,8:0.000} ms/frame   (budget {BudgetMs} ms: {(animMs < BudgetMs ? "within" : "OVER")})");
        Console.WriteLine($"baseline: {arr.Length} bare rotation writes {baseMs,8:0.000} ms/frame   (ratio {animMs / Math.Max(baseMs, 1e-9),0:0.0}x)");
        Console.WriteLine($"allocated in steady state: {allocated} bytes over {Frames} frames ({(double)allocated / Frames:0.#} B/frame)");
        Console.WriteLine($"root motion handed over: {travelled:0} m in all");
    }

    static int CountBones(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountBones(t.GetChild(i));
        return n;
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    static void WriteAll(Transform[] bones, Quaternion a, Quaternion b, int frame)
    {
        float t = (frame % 60) / 60f;
        for (int i = 0; i < bones.Length; i++)
            bones[i].LocalRotation = Quaternion.Slerp(a, b, (t + i * 0.013f) % 1f);
    }
}
