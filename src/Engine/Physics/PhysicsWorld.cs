using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The host's physics: a Jitter2 world stepped once per fixed step, our trigger and collision reports on top of it,
/// the layer collision matrix and the scene queries behind <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule, IBroadPhaseFilter
{
    readonly World world = new();
    // sized for a busy fight's shots and units, and a level's fixed colliders, so its peak grows none
    readonly List<Collider> staticColliders = new(256);
    readonly List<Collider> triggers = new(256);
    readonly List<RigidBody> bodies = new(256);
    // sized for a level and a busy fight's shots together, so a fight's peak does not grow it
    readonly Dictionary<ulong, Collider> shapeOwners = new(1024);
    readonly uint[] collides = new uint[32];
    int nextId = 1;
    int stamp;

    // pairs, keyed by the two collider ids; the stamp says which step last saw them
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Stamp;
        // only solid contacts have them, taken from the world's spares at the pair's first contact
        public Collision? ForA, ForB;

        /// <summary>Back to the pool: nothing of the two colliders stays behind, or a pooled pair keeps a whole unloaded level alive.</summary>
        public void Release(Stack<Collision> spares)
        {
            A = null!; B = null!;
            if (ForA != null) { ForA.Forget(); spares.Push(ForA); ForA = null; }
            if (ForB != null) { ForB.Forget(); spares.Push(ForB); ForB = null; }
        }
    }

    enum Kind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    struct Report
    {
        public Kind Kind;
        public Collider A, B;
        public Pair? Pair;
        public bool Release;
    }

    // sized for a busy fight, so a normal one never grows them mid-step
    readonly Dictionary<long, Pair> triggerPairs = new(512);
    readonly Dictionary<long, Pair> collisionPairs = new(128);
    readonly Stack<Pair> pairPool = new(512);
    // the reports of solid pairs: made with the world for as many pairs touching at once as a busy fight has, so a
    // pair's first contact makes none
    const int SpareCollisionPairs = 64;
    readonly Stack<Collision> spareCollisions = new(2 * SpareCollisionPairs);
    int pairsMade, collisionsMade;
    readonly List<Report> reports = new(1024);
    readonly List<IDynamicTreeProxy> candidates = new(256);
    bool dispatching;

    // Bodies and shapes of switched-off objects wait here for the next object to switch on: shots and effects come
    // and go all through a fight, and a fresh Jitter body or shape for each is garbage.
    const int MaxSpareBodies = 1024;
    readonly Stack<JBody> spareBodies = new(MaxSpareBodies);
    // room for a unit's colliders, so the first body switched on with colliders below it grows none
    readonly List<Collider> scratchColliders = new(16);
    readonly List<int> scratchIds = new(16);
    readonly List<Collider> scratchBelow = new(16);

    protected internal override void OnTreeParked(SceneObject root)
    {
        // a reserved tree parks before it ever woke: its colliders' shapes are made now, at the level's load
        if (root.recycle is { Asleep: true }) PrepareShapes(root, null);
        ForgetVelocities(root);
    }

    // a parked tree counts as destroyed, so searches skip it: walked by hand, with the body above each collider;
    // a Jitter body is owed for each body the tree's switch-on takes (see ReadyBodies)
    void PrepareShapes(SceneObject obj, RigidBody? body)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody rb) { body = rb; readyOwed++; break; }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && (body == null || body.SceneObject == obj))
            {
                c.PrepareShapes();
                // a collider on no body owns a static body of its own
                if (body == null) readyOwed++;
            }
        var ch = obj.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) PrepareShapes(ch[i].SceneObject, body);
    }

    // a switched-off body keeps its velocity for switching on again; a recycled one must not
    void ForgetVelocities(SceneObject root)
    {
        var comps = root.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody rb) rb.ForgetVelocity();
        var ch = root.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) ForgetVelocities(ch[i].SceneObject);
    }

    public PhysicsWorld()
    {
        MakeAnchor();
        FillArbiterPool();
        Array.Fill(collides, uint.MaxValue);
        for (int i = 0; i < 256; i++) pairPool.Push(MakePair());
        for (int i = 0; i < 2 * SpareCollisionPairs; i++) spareCollisions.Push(MakeCollision());
        world.BroadPhaseFilter = this;
        world.DynamicTree.Filter = KeepPair;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        // the same contacts in the same order on every run of the game
        SeededGenerators = JitterSeeding.Apply(world);
        RoomyLists = JitterCapacity.Apply(world);
        NarrowPhaseWarmup.Run();
        rayPre = RayPre;
        rayPostAll = RayPostAll;
        rayPostNearest = RayPostNearest;
        sweepPre = SweepPre;
        sweepPostAll = SweepPostAll;
    }

    /// <summary>How many random generators inside the Jitter2 world were given a fixed seed.</summary>
    internal int SeededGenerators { get; }

    /// <summary>How many of the Jitter2 world's own lists were given room for a busy fight (eight when all were found).</summary>
    internal int RoomyLists { get; }

    /// <summary>The Jitter2 world underneath, for diagnostics and benchmarks.</summary>
    public World JitterWorld => world;

    public Vector3 Gravity { get => world.Gravity; set => world.Gravity = value; }

    /// <summary>Whether queries that do not say otherwise hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    bool disposed;

    protected internal override void OnDispose()
    {
        disposed = true;
        world.Dispose();
    }
}
