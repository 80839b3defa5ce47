using Engine.Physics;

namespace EngineScenes;

/// <summary>
/// The physics benchmark's battle: 500 kinematic bullets and 60 kinematic capsules bouncing about a 60 × 60 arena
/// through 40 trigger zones that count their reports, driven the way the game drives it (MovePosition on every body,
/// then a step). Shared by the physics and ray-cast benchmarks and their allocation tests; the placements are public
/// so the benchmark's bare Jitter2 side builds the same scene. Makes and owns its host.
/// </summary>
public sealed class PhysicsBattleScene : IDisposable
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

    /// <summary>Counts the reports its trigger zone is sent.</summary>
    public sealed class ZoneCounter : Behaviour
    {
        public int Enters, Stays, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    readonly EngineHost host;
    readonly PhysicsWorld world;
    readonly RigidBody[] bodies;
    readonly Vector3[] velocity;
    public readonly ZoneCounter[] Zones;

    public PhysicsBattleScene(int seed)
    {
        host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        world = host.GetModule<PhysicsWorld>();
        var r = new Random(seed);
        bodies = new RigidBody[Bullets + Capsules];
        velocity = new Vector3[bodies.Length];
        for (int i = 0; i < Bullets; i++)
        {
            var o = new SceneObject("bullet");
            o.Transform.Position = BulletStart(i, r);
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            var rb = o.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            bodies[i] = rb;
            velocity[i] = BulletVelocity(r);
        }
        for (int i = 0; i < Capsules; i++)
        {
            var o = new SceneObject("monster");
            o.Transform.Position = CapsuleStart(r);
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f; c.Height = 1.8f;
            var rb = o.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            bodies[Bullets + i] = rb;
            velocity[Bullets + i] = BulletVelocity(r) * 0.1f;
        }
        Zones = new ZoneCounter[Triggers];
        for (int i = 0; i < Triggers; i++)
        {
            var o = new SceneObject("zone");
            o.Transform.Position = TriggerAt(i);
            var b = o.AddComponent<BoxCollider>();
            b.Size = new Vector3(4, 2, 4);
            b.IsTrigger = true;
            Zones[i] = o.AddComponent<ZoneCounter>();
        }
    }

    public PhysicsWorld World => world;

    /// <summary>Moves every body on and steps the world once.</summary>
    public void Step()
    {
        for (int i = 0; i < bodies.Length; i++)
            bodies[i].MovePosition(Advance(bodies[i].Position, ref velocity[i]));
        world.FixedStep(Dt);
    }

    public int Reports { get { int n = 0; foreach (var z in Zones) n += z.Enters + z.Stays + z.Exits; return n; } }

    /// <summary>Rays straight across the arena from its left edge to its right, at bullet height.</summary>
    public static Ray[] RaysAcross(int count, int seed)
    {
        var rays = new Ray[count];
        var r = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var from = new Vector3(-31, 0.5f + r.NextSingle() * 2, r.NextSingle() * 60 - 30);
            var to = new Vector3(31, 0.5f + r.NextSingle() * 2, r.NextSingle() * 60 - 30);
            rays[i] = new Ray(from, to - from);
        }
        return rays;
    }

    public void MakeCurrent() => host.MakeCurrent();
    public void Dispose() => host.Dispose();
}
