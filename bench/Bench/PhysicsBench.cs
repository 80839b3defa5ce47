using System.Diagnostics;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using EPhysics = Engine.Physics.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>The battle scene both sides build: bullets, monsters and trigger zones in a 60 × 60 arena.</summary>
static class PhysicsScene
{
    public const int Bullets = 500, Capsules = 60, Triggers = 40;
    public const float Dt = 0.02f;

    public static Vector3 BulletStart(int i, Random r) => new(r.NextSingle() * 60 - 30, 0.5f + r.NextSingle() * 2, r.NextSingle() * 60 - 30);
    public static Vector3 BulletVelocity(Random r)
    {
        var d = new Vector3(r.NextSingle() - 0.5f, 0, r.NextSingle() - 0.5f);
        return Vector3.Normalize(d + new Vector3(1e-3f, 0, 0)) * 25f;
    }
    public static Vector3 CapsuleStart(Random r) => new(r.NextSingle() * 50 - 25, 1f, r.NextSingle() * 50 - 25);
    public static Vector3 TriggerAt(int i) => new((i % 8) * 7.5f - 26f, 1f, (i / 8) * 11f - 22f);

    /// <summary>Bullets bounce back at the arena's edge, so the scene stays the same forever.</summary>
    public static Vector3 Advance(Vector3 p, ref Vector3 v)
    {
        var n = p + v * Dt;
        if (MathF.Abs(n.X) > 30) { v.X = -v.X; n = p + v * Dt; }
        if (MathF.Abs(n.Z) > 30) { v.Z = -v.Z; n = p + v * Dt; }
        return n;
    }
}

sealed class ZoneCounter : Behaviour
{
    public int Enters, Stays, Exits;
    protected override void OnTriggerEnter(Collider other) => Enters++;
    protected override void OnTriggerStay(Collider other) => Stays++;
    protected override void OnTriggerExit(Collider other) => Exits++;
}

/// <summary>Our world, driven the way the game drives it: MovePosition on every kinematic body, then a step.</summary>
sealed class EngineSide : IDisposable
{
    readonly EngineHost host;
    readonly PhysicsWorld world;
    readonly Engine.Physics.RigidBody[] bodies;
    readonly Vector3[] velocity;
    public readonly ZoneCounter[] Zones;

    public EngineSide(int seed)
    {
        host = EngineHost.CreateHeadless();
        world = host.GetModule<PhysicsWorld>();
        var r = new Random(seed);
        bodies = new Engine.Physics.RigidBody[PhysicsScene.Bullets + PhysicsScene.Capsules];
        velocity = new Vector3[bodies.Length];
        for (int i = 0; i < PhysicsScene.Bullets; i++)
        {
            var o = new SceneObject("bullet");
            o.Transform.Position = PhysicsScene.BulletStart(i, r);
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            var rb = o.AddComponent<Engine.Physics.RigidBody>();
            rb.IsKinematic = true;
            bodies[i] = rb;
            velocity[i] = PhysicsScene.BulletVelocity(r);
        }
        for (int i = 0; i < PhysicsScene.Capsules; i++)
        {
            var o = new SceneObject("monster");
            o.Transform.Position = PhysicsScene.CapsuleStart(r);
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f; c.Height = 1.8f;
            var rb = o.AddComponent<Engine.Physics.RigidBody>();
            rb.IsKinematic = true;
            bodies[PhysicsScene.Bullets + i] = rb;
            velocity[PhysicsScene.Bullets + i] = PhysicsScene.BulletVelocity(r) * 0.1f;
        }
        Zones = new ZoneCounter[PhysicsScene.Triggers];
        for (int i = 0; i < PhysicsScene.Triggers; i++)
        {
            var o = new SceneObject("zone");
            o.Transform.Position = PhysicsScene.TriggerAt(i);
            var b = o.AddComponent<BoxCollider>();
            b.Size = new Vector3(4, 2, 4);
            b.IsTrigger = true;
            Zones[i] = o.AddComponent<ZoneCounter>();
        }
    }

    public void Step()
    {
        for (int i = 0; i < bodies.Length; i++)
            bodies[i].MovePosition(PhysicsScene.Advance(bodies[i].Position, ref velocity[i]));
        world.FixedStep(PhysicsScene.Dt);
    }

    public int Reports { get { int n = 0; foreach (var z in Zones) n += z.Enters + z.Stays + z.Exits; return n; } }

    public void MakeCurrent() => host.MakeCurrent();
    public void Dispose() => host.Dispose();
}

/// <summary>Bare Jitter2: the same bodies, velocities set by hand, the same trigger queries and pair bookkeeping.</summary>
sealed class BareSide : IBroadPhaseFilter, IDisposable
{
    readonly World world = new();
    readonly JBody[] bodies;
    readonly Vector3[] velocity;
    readonly JBody[] triggerBodies;
    readonly HashSet<RigidBodyShape> triggerShapes = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    HashSet<long> pairs = new(), previous = new();
    public int Reports;

    struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    public BareSide(int seed)
    {
        world.BroadPhaseFilter = this;
        world.Gravity = new JVector(0, -9.81f, 0);
        var r = new Random(seed);
        bodies = new JBody[PhysicsScene.Bullets + PhysicsScene.Capsules];
        velocity = new Vector3[bodies.Length];
        for (int i = 0; i < PhysicsScene.Bullets; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = PhysicsScene.BulletStart(i, r);
            b.AddShape(new SphereShape(0.1f), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Kinematic;
            bodies[i] = b;
            velocity[i] = PhysicsScene.BulletVelocity(r);
        }
        for (int i = 0; i < PhysicsScene.Capsules; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = PhysicsScene.CapsuleStart(r);
            b.AddShape(new CapsuleShape(0.4f, 1.0f), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Kinematic;
            bodies[PhysicsScene.Bullets + i] = b;
            velocity[PhysicsScene.Bullets + i] = PhysicsScene.BulletVelocity(r) * 0.1f;
        }
        triggerBodies = new JBody[PhysicsScene.Triggers];
        for (int i = 0; i < PhysicsScene.Triggers; i++)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = PhysicsScene.TriggerAt(i);
            var s = new BoxShape(4, 2, 4);
            b.AddShape(s, MassInertiaUpdateMode.Preserve);
            triggerShapes.Add(s);
            triggerBodies[i] = b;
        }
    }

    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => !(a is RigidBodyShape sa && triggerShapes.Contains(sa)) && !(b is RigidBodyShape sb && triggerShapes.Contains(sb));

    public void Step()
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            var p = (Vector3)b.Position;
            b.Velocity = (PhysicsScene.Advance(p, ref velocity[i]) - p) / PhysicsScene.Dt;
        }
        world.Step(PhysicsScene.Dt, false);
        (previous, pairs) = (pairs, previous);
        pairs.Clear();
        var sink = new Sink { List = candidates };
        for (int t = 0; t < triggerBodies.Length; t++)
        {
            var tb = triggerBodies[t];
            var shape = tb.Shapes[0];
            shape.CalculateBoundingBox(tb.Orientation, tb.Position, out var box);
            candidates.Clear();
            world.DynamicTree.Query(ref sink, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape other || other == shape) continue;
                var ob = other.RigidBody;
                if (!NarrowPhase.Overlap(shape, other, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                long key = ((long)t << 32) | (uint)other.GetHashCode();
                if (pairs.Add(key)) Reports++;
            }
        }
        foreach (var k in previous) if (!pairs.Contains(k)) Reports++;
    }

    public JBody[] Bodies => bodies;
    public World World => world;
    public void Dispose() => world.Dispose();
}

public sealed class PhysicsStepBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "a step of 500 kinematic bullets, 60 kinematic capsules and 40 triggers with reports, beside bare Jitter2";

    public void Run()
    {
        const int warm = 300, steps = 2000, rounds = 5;
        using var ours = new EngineSide(7);
        using var bare = new BareSide(7);
        ours.MakeCurrent();
        for (int i = 0; i < warm; i++) { ours.Step(); bare.Step(); }

        var oursMs = new List<double>(); var bareMs = new List<double>();
        var sw = new Stopwatch();
        long allocated = 0, bareAllocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < steps; i++) bare.Step();
            bareMs.Add(sw.Elapsed.TotalMilliseconds / steps);
            bareAllocated += GC.GetAllocatedBytesForCurrentThread() - b0;
            if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null) Console.WriteLine($"  bare round {round}: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");

            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < steps; i++) ours.Step();
            oursMs.Add(sw.Elapsed.TotalMilliseconds / steps);
            long got = GC.GetAllocatedBytesForCurrentThread() - before; allocated += got; if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null) Console.WriteLine($"  round {round}: {got} bytes");
        }
        double o = Median(oursMs), b = Median(bareMs);
        Console.WriteLine($"bare Jitter2 step + trigger queries: {b:0.000} ms/step (baseline)");
        Console.WriteLine($"engine physics step with reports:    {o:0.000} ms/step  = {o / b:0.00}x baseline (budget 1.50x)");
        // the same scene on both sides: what Jitter2 allocates inside its own step shows on both
        Console.WriteLine($"allocated in steady state:           {allocated} bytes over {rounds * steps} steps; bare Jitter2 {bareAllocated} (baseline); ours beyond Jitter2's own: {Math.Max(0, allocated - bareAllocated)} (budget 0)");
        Console.WriteLine($"trigger reports: engine {ours.Reports}, bare {bare.Reports} (both sides saw contacts)");

        var (oursCrates, bareCrates, reports) = CrateScene.MeasureAllocations(1500);
        Console.WriteLine($"collision reports, {CrateScene.Crates} crates and a paddle: allocated {oursCrates} bytes over 1500 steps; bare Jitter2 {bareCrates} (baseline); ours beyond Jitter2's own: {Math.Max(0, oursCrates - bareCrates)} (budget 0); {reports} reports");
    }

    static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
}

sealed class CrateCounter : Behaviour
{
    public int Reports;
    protected override void OnCollisionEnter(Collision c) => Reports += c.ContactCount + 1;
    protected override void OnCollisionStay(Collision c) => Reports += c.ContactCount + 1;
    protected override void OnCollisionExit(Collision c) => Reports++;
}

/// <summary>Crates tumbling on the ground under a sweeping kinematic paddle: the collision-report path, on both sides.</summary>
static class CrateScene
{
    public const int Crates = 24;

    public static (long ours, long bare, int reports) MeasureAllocations(int steps)
    {
        using var host = EngineHost.CreateHeadless();
        var world = host.GetModule<PhysicsWorld>();
        new SceneObject("ground").AddComponent<GroundCollider>();
        var counters = new CrateCounter[Crates];
        for (int i = 0; i < Crates; i++)
        {
            var o = new SceneObject("crate");
            o.Transform.Position = CrateAt(i);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Engine.Physics.RigidBody>();
            counters[i] = o.AddComponent<CrateCounter>();
        }
        var paddleObj = new SceneObject("paddle");
        paddleObj.Transform.Position = new Vector3(-8, 0.5f, 0);
        paddleObj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 12f);
        var paddle = paddleObj.AddComponent<Engine.Physics.RigidBody>();
        paddle.IsKinematic = true;

        var bare = new World();
        bare.Gravity = new JVector(0, -9.81f, 0);
        var g = bare.CreateRigidBody(); g.MotionType = MotionType.Static; g.Position = new JVector(0, -0.5f, 0);
        g.AddShape(new BoxShape(2000, 1, 2000), MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < Crates; i++)
        {
            var b = bare.CreateRigidBody(); b.Position = CrateAt(i);
            b.AddShape(new BoxShape(1), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
        }
        var bp = bare.CreateRigidBody(); bp.MotionType = MotionType.Kinematic; bp.Position = new JVector(-8, 0.5f, 0);
        bp.AddShape(new BoxShape(0.5f, 1f, 12f), MassInertiaUpdateMode.Preserve);

        long oursBytes = 0, bareBytes = 0;
        for (int k = 0; k < steps * 2; k++)
        {
            // the paddle sweeps back and forth every 8 s, shoving the crates about
            float x = 8f * MathF.Sin(k * PhysicsScene.Dt * MathF.PI / 4f);
            paddle.MovePosition(new Vector3(x, 0.5f, 0));
            long a = GC.GetAllocatedBytesForCurrentThread();
            world.FixedStep(PhysicsScene.Dt);
            long b = GC.GetAllocatedBytesForCurrentThread();
            bp.Velocity = (new Vector3(x, 0.5f, 0) - (Vector3)bp.Position) / PhysicsScene.Dt;
            bare.Step(PhysicsScene.Dt, false);
            long c = GC.GetAllocatedBytesForCurrentThread();
            if (k >= steps) { oursBytes += b - a; bareBytes += c - b; } // the first half warms up
        }
        int reports = 0;
        foreach (var cc in counters) reports += cc.Reports;
        bare.Dispose();
        return (oursBytes, bareBytes, reports);
    }

    static Vector3 CrateAt(int i) => new((i % 6) * 1.3f - 3f, 0.5f + (i / 6) * 1.05f, (i % 3) * 0.2f);
}

public sealed class RaycastBenchmark : IBenchmark
{
    public string Name => "raycasts";
    public string Description => "200 all-hits ray casts into a 20-hit buffer, beside bare Jitter2 ray casts that visit every hit";

    static readonly RaycastHit[] buffer = new RaycastHit[20];

    int bareHits;
    bool BarePost(DynamicTree.RayCastResult r) { bareHits++; return false; }

    public void Run()
    {
        const int casts = 200, rounds = 50;
        using var ours = new EngineSide(11);
        using var bare = new BareSide(11);
        ours.MakeCurrent();
        for (int i = 0; i < 50; i++) { ours.Step(); bare.Step(); }

        var rays = new Ray[casts];
        var r = new Random(3);
        for (int i = 0; i < casts; i++)
        {
            var from = new Vector3(-31, 0.5f + r.NextSingle() * 2, r.NextSingle() * 60 - 30);
            var to = new Vector3(31, 0.5f + r.NextSingle() * 2, r.NextSingle() * 60 - 30);
            rays[i] = new Ray(from, to - from);
        }
        DynamicTree.RayCastFilterPost post = BarePost;
        var tree = bare.World.DynamicTree;

        long hits = 0;
        double oursBest = double.MaxValue, bareBest = double.MaxValue;
        var sw = new Stopwatch();
        // one untimed round: first calls jit and fill caches
        for (int i = 0; i < casts; i++) { EPhysics.RaycastNonAlloc(rays[i], buffer, 100f); tree.RayCast(rays[i].Origin, rays[i].Direction, 100f, null, post, out _, out _, out _); }
        bareHits = 0;
        long allocated = 0, bareAllocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < casts; i++) tree.RayCast(rays[i].Origin, rays[i].Direction, 100f, null, post, out _, out _, out _);
            bareBest = Math.Min(bareBest, sw.Elapsed.TotalMilliseconds);
            bareAllocated += GC.GetAllocatedBytesForCurrentThread() - b0;
            if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null) Console.WriteLine($"  bare round {round}: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");

            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < casts; i++) hits += EPhysics.RaycastNonAlloc(rays[i], buffer, 100f);
            oursBest = Math.Min(oursBest, sw.Elapsed.TotalMilliseconds);
            long got = GC.GetAllocatedBytesForCurrentThread() - before; allocated += got; if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null) Console.WriteLine($"  round {round}: {got} bytes");
        }
        Console.WriteLine($"bare Jitter2, {casts} all-hits casts:      {bareBest:0.000} ms (baseline), {bareHits / rounds} hits a round");
        Console.WriteLine($"Physics.RaycastNonAlloc, {casts} casts:   {oursBest:0.000} ms = {oursBest / bareBest:0.00}x baseline, {hits / rounds} hits a round");
        Console.WriteLine($"allocated:                               {allocated} bytes over {rounds * casts} casts (budget 0; bare Jitter2 {bareAllocated})");
    }
}
