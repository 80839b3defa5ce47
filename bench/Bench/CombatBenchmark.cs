using System.Diagnostics;
using Content.Combat;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Bench;

/// <summary>
/// A combat frame: 40 chasing runners, 6 gunners and 4 turrets after a moving player, with 300 bullets in flight (kept
/// topped up), against the same bodies moved by a bare behaviour with no game rules. Simulation only: no drawing.
/// </summary>
public sealed class CombatBenchmark : IBenchmark
{
    public string Name => "combat";
    public string Description => "40 chasing monsters, 6 gunners, 4 turrets, 300 bullets in flight vs the same bodies without game rules; ms and bytes per frame; the rules' cost at 20, 40, 80 and 160 runners";

    const int Runners = 40, Gunners = 6, TurretCount = 4, BulletsInFlight = 300, LaunchesPerFrame = 4;
    const double LimitMs = 4.0;

    /// <summary>The baseline's mover: the same bodies driven by velocity, no rules.</summary>
    sealed class BareMover : Behaviour
    {
        public RigidBody? Body;
        public Vector3 Velocity;
        protected override void FixedUpdate()
        {
            var p = Transform.Position + Velocity * Time.FixedDeltaTime;
            if (MathF.Abs(p.X) > 40) Velocity.X = -Velocity.X;
            if (MathF.Abs(p.Z) > 40) Velocity.Z = -Velocity.Z;
            Body!.MovePosition(p);
        }
    }

    sealed class Scene : IDisposable
    {
        public readonly EngineHost Host;
        readonly bool combat;
        readonly int runners;
        readonly List<Bullet> flying = new(BulletsInFlight);
        readonly Random rng = new(7);
        UnitPlayer? player;
        BulletSettings? kind;
        Transform? muzzle;
        float angle;
        public int Spawned;
        /// <summary>Off: nothing new is launched, the guns fire empty shots.</summary>
        public bool Launches = true;

        public void StopLaunches()
        {
            Launches = false;
            foreach (var gun in Host.FindObjectsOfType<Gun>()) gun.CurrentBullet = null;
        }

        public Scene(bool combat, int runners = Runners)
        {
            this.combat = combat;
            this.runners = runners;
            Host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
            if (combat) BuildCombat(); else BuildBare();
        }

        void BuildCombat()
        {
            CombatContent.Register(Host);
            var b = new NavMeshBuilder();
            b.AddPolygon(new Vector3(-60, 0, -60), new Vector3(-60, 0, 60), new Vector3(60, 0, 60), new Vector3(60, 0, -60));
            Host.GetModule<NavigationSystem>().Add(b.Build("arena"));
            player = MakePlayer();
            var t = Host.Templates;
            for (int i = 0; i < runners; i++)
            {
                var m = t.Get<UnitMonster>("combat/monsters/runner").Instantiate(Ring(i, runners, 30f), Quaternion.Identity);
                // They keep chasing the moving player rather than arrive and stand.
                m.GetObserver<UnitMonsterChaseMovement>()!.StopDistance = 0.2f;
                m.Respawn();
            }
            for (int i = 0; i < Gunners; i++)
                t.Get<UnitMonster>("combat/monsters/gunner").Instantiate(Ring(i, Gunners, 26f), Quaternion.Identity).Respawn();
            for (int i = 0; i < TurretCount; i++)
            {
                var turret = t.Get<UnitTurret>("combat/turrets/turret").Instantiate(Ring(i, TurretCount, 20f), Quaternion.Identity);
                turret.GetObserver<UnitTurretGunShooting>()!.Settings = new TurretSettings { ActivationCooldown = 3f };
                turret.Respawn();
            }
            kind = CombatContent.Bullets["player"];
            muzzle = new SceneObject("muzzle").Transform;
        }

        UnitPlayer MakePlayer()
        {
            var root = new SceneObject("player") { Layer = CombatContent.PlayerLayer };
            root.SetActive(false);
            var unit = root.AddComponent<UnitPlayer>();
            unit.Owner.Team = Team.Player;
            unit.Owner.IsHumanPlayer = true;
            root.AddComponent<UnitHealth>().MaxHealth = int.MaxValue;
            root.AddComponent<UnitMeleeTrigger>();
            root.AddComponent<UnitTargetable>();
            var body = new SceneObject("body") { Layer = CombatContent.PlayerLayer };
            body.Transform.SetParent(root.Transform, false);
            body.Transform.LocalPosition = new Vector3(0, 1, 0);
            var c = body.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f; c.Height = 1.8f;
            body.AddComponent<UnitBulletTrigger>().Unit = unit;
            body.AddComponent<UnitPlayerTurretTrigger>();
            var rb = root.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            root.SetActive(true);
            unit.Respawn();
            return unit;
        }

        void BuildBare()
        {
            CombatContent.DefineLayers();
            for (int i = 0; i < runners + Gunners + TurretCount; i++)
            {
                var o = new SceneObject("unit");
                o.Transform.Position = Ring(i, runners + Gunners + TurretCount, 25f);
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.45f; c.Height = 1.8f;
                Bare(o, RandomFlat(3f));
            }
            for (int i = 0; i < BulletsInFlight; i++)
            {
                var o = new SceneObject("bullet") { Layer = CombatContent.BulletsLayer };
                o.Transform.Position = new Vector3(rng.NextSingle() * 60 - 30, 1f, rng.NextSingle() * 60 - 30);
                var s = o.AddComponent<SphereCollider>();
                s.Radius = 0.12f; s.IsTrigger = true;
                Bare(o, RandomFlat(40f));
            }
            for (int i = 0; i < TurretCount; i++)
            {
                var z = new SceneObject("zone");
                z.Transform.Position = Ring(i, TurretCount, 20f);
                var s = z.AddComponent<SphereCollider>();
                s.Radius = 7f; s.IsTrigger = true;
            }
        }

        void Bare(SceneObject o, Vector3 velocity)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var m = o.AddComponent<BareMover>();
            m.Body = rb;
            m.Velocity = velocity;
        }

        Vector3 RandomFlat(float speed)
        {
            var d = new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) + new Vector3(1e-3f, 0, 0);
            return Vector3.Normalize(d) * speed;
        }

        static Vector3 Ring(int i, int n, float r)
        {
            float a = i * MathF.Tau / n;
            return new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
        }

        /// <summary>One frame: the player walks its circle and the sky keeps 300 bullets in flight.</summary>
        public void Frame()
        {
            // Two hosts take turns here: the one about to run must be current before anything is made.
            Host.MakeCurrent();
            if (combat)
            {
                angle += 0.3f * Host.Options.FrameTime;
                player!.Transform.Position = new Vector3(MathF.Sin(angle) * 20f, 0, MathF.Cos(angle) * 20f);
                flying.RemoveAll(IsDone);
                // a steady stream, as guns fire, rather than the whole sky in one frame
                for (int n = 0; Launches && n < LaunchesPerFrame && flying.Count < BulletsInFlight; n++) flying.Add(Launch());
            }
            Host.Frame();
        }

        static readonly Predicate<Bullet> IsDone = b => !b.IsMovingByPath || b.IsDestroyed;

        Bullet Launch()
        {
            // Shots from the middle of the arena, outward and a little up, so they fly their whole life.
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, 0.15f, rng.NextSingle() - 0.5f) + new Vector3(1e-3f, 0, 0));
            muzzle!.Position = new Vector3(0, 2f, 0) + dir * 2f;
            var bullet = kind!.Prefab!.Instantiate(muzzle.Position, Quat.LookRotation(dir, Vec.Up));
            bullet.Owner = player!.Owner;
            bullet.Data = kind.Data;
            bullet.Respawn();
            Spawned++;
            return bullet;
        }

        public void Dispose() => Host.Dispose();
    }

    public void Run()
    {
        using var bare = new Scene(combat: false);
        using var fight = new Scene(combat: true);
        Warm(bare);
        Warm(fight);

        const int perRound = 120, rounds = 7;
        var bareMs = new List<double>();
        var fightMs = new List<double>();
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < perRound; i++) bare.Frame();
            bareMs.Add(sw.Elapsed.TotalMilliseconds / perRound);
            sw.Restart();
            for (int i = 0; i < perRound; i++) fight.Frame();
            fightMs.Add(sw.Elapsed.TotalMilliseconds / perRound);
        }
        double b = Median(bareMs), f = Median(fightMs);

        // long windows: recycled trees are built only until the fight has seen its busiest moment
        const int allocFrames = 3000;
        bare.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) bare.Frame();
        double bareBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;

        fight.Frame();
        int spawnedBefore = fight.Spawned;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) fight.Frame();
        double fightBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;
        double spawnsPerFrame = (fight.Spawned - spawnedBefore) / (double)allocFrames;

        // What one shot's whole life costs: launched, dead at once, its tree back with its template by the next frame.
        fight.Host.MakeCurrent();
        var kind = CombatContent.Bullets["player"];
        double perBullet = double.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            // a pass may still grow a template's park (the fight goes on around it): the cheapest is the steady cost
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                var x = kind.Prefab!.Instantiate(new Vector3(0, 50, 0), Quaternion.Identity);
                x.Data = kind.Data;
                x.Respawn();
                x.Death();
                fight.Host.Frame();
            }
            perBullet = Math.Min(perBullet, (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0);
        }

        // The same fight with nothing new launched: what the rules themselves leave behind per frame.
        fight.StopLaunches();
        for (int i = 0; i < 300; i++) fight.Frame();
        fight.Host.MakeCurrent();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) fight.Frame();
        double quietBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;

        var units = Unit.GlobalUnits.Count;
        Console.WriteLine($"scene                       {Runners} runners, {Gunners} gunners, {TurretCount} turrets, {BulletsInFlight} bullets in flight ({units} living units)");
        Console.WriteLine($"bare bodies, no rules       {b,8:F3} ms/frame   (baseline, median of {rounds} rounds of {perRound})");
        Console.WriteLine($"combat frame                {f,8:F3} ms/frame   (limit {LimitMs:F1}) {(f <= LimitMs ? "ok" : "TOO SLOW")}");
        Console.WriteLine($"ratio                       {f / b,8:F2}");
        Console.WriteLine($"allocated, baseline         {bareBytes,8:F0} B/frame");
        Console.WriteLine($"allocated, combat           {fightBytes,8:F0} B/frame over {allocFrames} frames, {spawnsPerFrame:F2} bullets launched per frame");
        Console.WriteLine($"  one shot's life           {perBullet,8:F0} B (launch, flash, trace, death and impact, then a frame; trees are recycled)");
        Console.WriteLine($"combat, nothing launched    {quietBytes,8:F0} B/frame (guns fire empty)");
        Console.WriteLine($"steady state                {(fightBytes < 1 && quietBytes < 1 ? "ok, nothing allocated" : "ALLOCATES")}");
        fight.Dispose();
        bare.Dispose();
        Scaling();
    }

    /// <summary>
    /// The rules' own cost (combat frame less the bare bodies' frame) as the runners double: it should double too. Every
    /// size is measured in the same rounds, frame by frame in turn, so the machine's load falls on all of them alike and
    /// each frame finds the caches as the other fights left them (as a game frame finds them after drawing); the ratios
    /// are the medians over the rounds. The same rounds in blocks of frames, where a small fight keeps its data in the
    /// cache between frames and a big one does not, are printed beside: that gap is the cache, not the rules.
    /// </summary>
    static void Scaling()
    {
        const int rounds = 9, framesPerRound = 40, blockFrames = 40;
        Console.WriteLine();
        Console.WriteLine($"rules' cost as the runners double (combat frame less bare bodies; all sizes in the same {rounds} rounds, median):");
        int sizes = ScalingRunners.Length;
        var bare = new Scene[sizes];
        var fight = new Scene[sizes];
        for (int k = 0; k < sizes; k++)
        {
            bare[k] = new Scene(combat: false, runners: ScalingRunners[k]);
            fight[k] = new Scene(combat: true, runners: ScalingRunners[k]);
        }
        try
        {
            for (int i = 0; i < 1200; i++)
                for (int k = 0; k < sizes; k++) { bare[k].Frame(); fight[k].Frame(); }
            // per round and size: ms per frame, frame by frame in turn and in blocks
            var bareMs = new double[rounds, sizes]; var fightMs = new double[rounds, sizes];
            var bareBlock = new double[rounds, sizes]; var fightBlock = new double[rounds, sizes];
            for (int r = 0; r < rounds; r++)
            {
                for (int i = 0; i < framesPerRound; i++)
                    for (int k = 0; k < sizes; k++)
                    {
                        bareMs[r, k] += TimeFrames(bare[k], 1) / framesPerRound;
                        fightMs[r, k] += TimeFrames(fight[k], 1) / framesPerRound;
                    }
                for (int k = 0; k < sizes; k++)
                {
                    bareBlock[r, k] = TimeFrames(bare[k], blockFrames) / blockFrames;
                    fightBlock[r, k] = TimeFrames(fight[k], blockFrames) / blockFrames;
                }
            }
            int at40 = Array.IndexOf(ScalingRunners, 40);
            for (int k = 0; k < sizes; k++)
            {
                double fm = Median(Column(fightMs, k)), bm = Median(Column(bareMs, k));
                double rules = Median(Rules(fightMs, bareMs, k));
                string vs40 = k == at40 ? "" : $"{Median(Ratios(fightMs, bareMs, k, at40)),5:F2}x the cost at 40 (bare bodies {Median(BareRatios(bareMs, k, at40)),4:F2}x; in blocks {Median(Ratios(fightBlock, bareBlock, k, at40)),5:F2}x)";
                Console.WriteLine($"  {ScalingRunners[k],4} runners   combat {fm,7:F3} ms   bare {bm,7:F3} ms   rules {rules,7:F3} ms   {vs40}");
            }
            int at160 = Array.IndexOf(ScalingRunners, 160);
            double worst = Ratios(fightMs, bareMs, at160, at40).Max();
            double median = Median(Ratios(fightMs, bareMs, at160, at40));
            Console.WriteLine($"  160 against 40: {median:F2}x median, {worst:F2}x the worst of {rounds} rounds (linear is 4x; limit < {ScalingLimit}x) {(median < ScalingLimit ? "ok" : "WORSE THAN LINEAR")}");
        }
        finally
        {
            for (int k = 0; k < sizes; k++) { fight[k].Dispose(); bare[k].Dispose(); }
        }
    }

    static readonly Stopwatch frameWatch = new();

    static double TimeFrames(Scene s, int frames)
    {
        frameWatch.Restart();
        for (int i = 0; i < frames; i++) s.Frame();
        return frameWatch.Elapsed.TotalMilliseconds;
    }

    static List<double> Column(double[,] ms, int k)
    {
        var xs = new List<double>();
        for (int r = 0; r < ms.GetLength(0); r++) xs.Add(ms[r, k]);
        return xs;
    }

    static double RulesOf(double[,] fight, double[,] bare, int r, int k) => Math.Max(1e-3, fight[r, k] - bare[r, k]);

    static List<double> Rules(double[,] fight, double[,] bare, int k)
    {
        var xs = new List<double>();
        for (int r = 0; r < fight.GetLength(0); r++) xs.Add(RulesOf(fight, bare, r, k));
        return xs;
    }

    /// <summary>Round by round: the rules' cost at size k over their cost at size of, both from the same round.</summary>
    static List<double> Ratios(double[,] fight, double[,] bare, int k, int of)
    {
        var xs = new List<double>();
        for (int r = 0; r < fight.GetLength(0); r++) xs.Add(RulesOf(fight, bare, r, k) / RulesOf(fight, bare, r, of));
        return xs;
    }

    static List<double> BareRatios(double[,] bare, int k, int of)
    {
        var xs = new List<double>();
        for (int r = 0; r < bare.GetLength(0); r++) xs.Add(bare[r, k] / bare[r, of]);
        return xs;
    }

    static readonly int[] ScalingRunners = [20, 40, 80, 160];
    const double ScalingLimit = 4.0;

    static void Warm(Scene s)
    {
        for (int i = 0; i < 3000; i++) s.Frame();
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
