/*
 * Sets the engine's physics against the same workload on bare Jitter2, in time, allocated bytes
 * and reports. BareSide builds its bodies from PhysicsBattleScene's start and motion helpers, and
 * its Step tracks trigger pairs by hand. PhysicsStepBenchmark warms both scenes, alternates timed
 * rounds and prints medians, then calls CrateScene for the collision-report path. RaycastBenchmark
 * steps the same two kinds of scene a little, leaves them still and casts the same rays through
 * both. Both sides of a comparison need the same seed and the same number of steps, or their ratio
 * means nothing.
 */
using System.Diagnostics;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using EngineScenes;
using EPhysics = Engine.Physics.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>Bare Jitter2: the same bodies, velocities set by hand, the same trigger queries and pair bookkeeping.</summary>
sealed class BareSide : IBroadPhaseFilter, IDisposable
{
    readonly World world = new();
    readonly JBody[] bodies;
    readonly Vector3[] velocity;
    readonly JBody[] triggerBodies;
    /// <summary>
    /// Filter looks shapes up here, so a trigger's shape has to be added before the first world
    /// step, or the solver would treat it as a solid box.
    /// </summary>
    readonly HashSet<RigidBodyShape> triggerShapes = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    HashSet<long> pairs = new(), previous = new();
    public int Reports;

    /// <summary>
    /// Collects query results into a list the caller owns. Being a struct passed by ref to a
    /// generic query, it needs no boxing, and clearing the list between queries is left to Step.
    /// </summary>
    struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    public BareSide(int seed)
    {
        world.BroadPhaseFilter = this;
        world.Gravity = new JVector(0, -9.81f, 0);
        // One generator feeds every start and velocity, bullets first and capsules after, so
        // reordering these calls changes the whole layout for a given seed.
        var r = new Random(seed);
        bodies = new JBody[PhysicsBattleScene.Bullets + PhysicsBattleScene.Capsules];
        velocity = new Vector3[bodies.Length];
        for (int i = 0; i < PhysicsBattleScene.Bullets; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = PhysicsBattleScene.BulletStart(i, r);
            // Preserve leaves the body's mass and inertia alone instead of deriving them from the
            // shape; a kinematic body moves by its set velocity, so it needs neither.
            b.AddShape(new SphereShape(0.1f), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Kinematic;
            bodies[i] = b;
            velocity[i] = PhysicsBattleScene.BulletVelocity(r);
        }
        for (int i = 0; i < PhysicsBattleScene.Capsules; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = PhysicsBattleScene.CapsuleStart(r);
            b.AddShape(new CapsuleShape(0.4f, 1.0f), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Kinematic;
            // Capsules sit after the bullets in both arrays: with 500 bullets, capsule 0 is at
            // index 500. Step can then move both kinds in one loop.
            bodies[PhysicsBattleScene.Bullets + i] = b;
            velocity[PhysicsBattleScene.Bullets + i] = PhysicsBattleScene.BulletVelocity(r) * 0.1f;
        }
        triggerBodies = new JBody[PhysicsBattleScene.Triggers];
        for (int i = 0; i < PhysicsBattleScene.Triggers; i++)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = PhysicsBattleScene.TriggerAt(i);
            var s = new BoxShape(4, 2, 4);
            b.AddShape(s, MassInertiaUpdateMode.Preserve);
            triggerShapes.Add(s);
            triggerBodies[i] = b;
        }
    }

    /// <summary>
    /// Returning false drops the pair before the narrow phase, so triggers never push anything.
    /// Their overlaps are found by the queries in Step instead.
    /// </summary>
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => !(a is RigidBodyShape sa && triggerShapes.Contains(sa)) && !(b is RigidBodyShape sb && triggerShapes.Contains(sb));

    public void Step()
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            var p = (Vector3)b.Position;
            // Velocity is the wanted displacement divided by the step time, so the world's own
            // integration carries the body to the point Advance chose. A move of 0.1 with a Dt of
            // 0.02 would give 5. Advance takes the stored velocity by ref and may change it for
            // later steps.
            b.Velocity = (PhysicsBattleScene.Advance(p, ref velocity[i]) - p) / PhysicsBattleScene.Dt;
        }
        world.Step(PhysicsBattleScene.Dt, false);
        (previous, pairs) = (pairs, previous);
        // After the swap, previous holds the last step's pairs and this set holds the ones from
        // the step before that, which are no longer needed. Clearing keeps its capacity, so steady
        // steps need no new storage.
        pairs.Clear();
        var sink = new Sink { List = candidates };
        for (int t = 0; t < triggerBodies.Length; t++)
        {
            var tb = triggerBodies[t];
            var shape = tb.Shapes[0];
            shape.CalculateBoundingBox(tb.Orientation, tb.Position, out var box);
            candidates.Clear();
            // The tree compares bounding boxes only, so it yields candidates; the Overlap call
            // below decides on the real shapes.
            world.DynamicTree.Query(ref sink, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                // The trigger's own shape is in the tree too and lies inside its own box, so it
                // has to be skipped.
                if (candidates[k] is not RigidBodyShape other || other == shape) continue;
                var ob = other.RigidBody;
                if (!NarrowPhase.Overlap(shape, other, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                // The trigger index fills the high 32 bits and the shape's hash the low 32:
                // trigger 3 with hash 5 gives 3 * 4294967296 + 5 = 12884901893. The uint cast
                // matters, because a negative hash would otherwise sign-extend and overwrite the
                // index.
                long key = ((long)t << 32) | (uint)other.GetHashCode();
                if (pairs.Add(key)) Reports++;
            }
        }
        // A pair that was there last step and is gone now counts as an exit. One first seen in
        // step 10 and missing in step 14 adds two reports, and the steps between add none.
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
        using var ours = new PhysicsBattleScene(7);
        using var bare = new BareSide(7);
        ours.MakeCurrent();
        for (int i = 0; i < warm; i++) { ours.Step(); bare.Step(); }

        // sized for every round: a list growing inside the measured window would count as the step's bytes
        var oursMs = new List<double>(rounds); var bareMs = new List<double>(rounds);
        var sw = new Stopwatch();
        long allocated = 0, bareAllocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < steps; i++) bare.Step();
            bareMs.Add(sw.Elapsed.TotalMilliseconds / steps);
            bareAllocated += GC.GetAllocatedBytesForCurrentThread() - b0;
            // The round's bytes are already added to the total, so what tracing allocates stays
            // out of bareAllocated, and the next window opens after it.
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

    /// <summary>
    /// Sorts the caller's list in place, which loses the round order; with five rounds it returns
    /// the third smallest time.
    /// </summary>
    static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
}

/// <summary>Crates tumbling on the ground under a sweeping kinematic paddle: the collision-report path, on both sides.</summary>
static class CrateScene
{
    public const int Crates = PhysicsCrateScene.Crates;

    /// <summary>
    /// Runs twice the requested steps and counts bytes in the second half only: for 1500 it makes
    /// 3000 steps and counts those from k = 1500 on.
    /// </summary>
    public static (long ours, long bare, int reports) MeasureAllocations(int steps)
    {
        using var host = EngineHost.CreateHeadless();
        var crates = new PhysicsCrateScene(host);

        var bare = new World();
        bare.Gravity = new JVector(0, -9.81f, 0);
        // The ground box is 1 high and centred at -0.5, which puts its top face at y = 0.
        var g = bare.CreateRigidBody(); g.MotionType = MotionType.Static; g.Position = new JVector(0, -0.5f, 0);
        g.AddShape(new BoxShape(2000, 1, 2000), MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < Crates; i++)
        {
            var b = bare.CreateRigidBody(); b.Position = PhysicsCrateScene.CrateAt(i);
            b.AddShape(new BoxShape(1), MassInertiaUpdateMode.Preserve);
            // Crates keep the default dynamic motion, and Preserve skipped taking the mass from
            // the shape, so it is set by hand.
            b.SetMassInertia(1f);
        }
        var bp = bare.CreateRigidBody(); bp.MotionType = MotionType.Kinematic; bp.Position = new JVector(-8, 0.5f, 0);
        var size = PhysicsCrateScene.PaddleSize;
        bp.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);

        long oursBytes = 0, bareBytes = 0;
        for (int k = 0; k < steps * 2; k++)
        {
            // the paddle sweeps back and forth every 8 s, shoving the crates about
            var at = PhysicsCrateScene.PaddleAt(k);
            crates.MovePaddle(k);
            // Three readings split the work: b - a is the engine's step and c - b the bare one.
            // The engine's paddle is moved before the first reading, so that cost is not counted.
            long a = GC.GetAllocatedBytesForCurrentThread();
            crates.Step();
            long b = GC.GetAllocatedBytesForCurrentThread();
            bp.Velocity = (at - (Vector3)bp.Position) / PhysicsBattleScene.Dt;
            bare.Step(PhysicsBattleScene.Dt, false);
            long c = GC.GetAllocatedBytesForCurrentThread();
            if (k >= steps) { oursBytes += b - a; bareBytes += c - b; } // the first half warms up
        }
        bare.Dispose();
        return (oursBytes, bareBytes, crates.Reports);
    }
}

public sealed class RaycastBenchmark : IBenchmark
{
    public string Name => "raycasts";
    public string Description => "200 all-hits ray casts into a 20-hit buffer, beside bare Jitter2 ray casts that visit every hit";

    /// <summary>
    /// Shared by all casts so that no result array is allocated per ray; its length caps the hits
    /// one cast can store.
    /// </summary>
    static readonly RaycastHit[] buffer = new RaycastHit[20];

    int bareHits;
    /// <summary>
    /// Returning false rejects the hit, so the tree keeps searching and visits every shape on the
    /// ray instead of settling on the closest.
    /// </summary>
    bool BarePost(DynamicTree.RayCastResult r) { bareHits++; return false; }

    public void Run()
    {
        const int casts = 200, rounds = 50;
        using var ours = new PhysicsBattleScene(11);
        using var bare = new BareSide(11);
        ours.MakeCurrent();
        for (int i = 0; i < 50; i++) { ours.Step(); bare.Step(); }

        var rays = PhysicsBattleScene.RaysAcross(casts, 3);
        // Converted to a delegate once, because passing the method group to each cast would
        // allocate a new delegate every time.
        DynamicTree.RayCastFilterPost post = BarePost;
        var tree = bare.World.DynamicTree;

        long hits = 0;
        double oursBest = double.MaxValue, bareBest = double.MaxValue;
        var sw = new Stopwatch();
        // one untimed round: first calls jit and fill caches
        for (int i = 0; i < casts; i++) { EPhysics.RaycastNonAlloc(rays[i], buffer, 100f); tree.RayCast(rays[i].Origin, rays[i].Direction, 100f, null, post, out _, out _, out _); }
        // Drops the hits of the untimed round, which would otherwise raise the average printed per
        // round.
        bareHits = 0;
        long allocated = 0, bareAllocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < casts; i++) tree.RayCast(rays[i].Origin, rays[i].Direction, 100f, null, post, out _, out _, out _);
            // The fastest round is kept, since interruptions can only make a round slower.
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
        // Nothing steps between rounds, so each repeats the same casts and the integer division
        // loses nothing: 7000 hits over 50 rounds are 140 a round.
        Console.WriteLine($"Physics.RaycastNonAlloc, {casts} casts:   {oursBest:0.000} ms = {oursBest / bareBest:0.00}x baseline, {hits / rounds} hits a round");
        Console.WriteLine($"allocated:                               {allocated} bytes over {rounds * casts} casts (budget 0; bare Jitter2 {bareAllocated})");
    }
}
