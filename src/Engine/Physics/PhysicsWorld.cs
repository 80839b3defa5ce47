using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The host's physics: a Jitter2 world stepped once per fixed step, our trigger and collision reports on top of it,
/// the layer collision matrix and the scene queries behind <see cref="Physics"/>.
/// </summary>
public sealed class PhysicsWorld : EngineModule, IBroadPhaseFilter
{
    readonly World world = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> triggers = new();
    readonly List<RigidBody> bodies = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly uint[] collides = new uint[32];
    int nextId = 1;
    int stamp;

    // pairs, keyed by the two collider ids; the stamp says which step last saw them
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Stamp;
        Collision? forA, forB;
        // only solid contacts need them
        public Collision ForA => forA ??= new Collision();
        public Collision ForB => forB ??= new Collision();

        /// <summary>Back to the pool: nothing of the two colliders stays behind, or a pooled pair keeps a whole unloaded level alive.</summary>
        public void Release()
        {
            A = null!; B = null!;
            forA?.Forget();
            forB?.Forget();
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
    readonly List<Report> reports = new(1024);
    readonly List<IDynamicTreeProxy> candidates = new(256);
    bool dispatching;

    // Bodies and shapes of switched-off objects wait here for the next object to switch on: shots and effects come
    // and go all through a fight, and a fresh Jitter body or shape for each is garbage.
    readonly Stack<JBody> spareBodies = new();
    const int MaxSpareBodies = 1024;
    readonly List<Collider> scratchColliders = new();
    readonly List<int> scratchIds = new();
    readonly List<Collider> scratchBelow = new();

    // a switched-off body keeps its velocity for switching on again; a recycled one must not
    protected internal override void OnTreeParked(SceneObject root)
    {
        var comps = root.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody rb) rb.ForgetVelocity();
        var ch = root.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) OnTreeParked(ch[i].SceneObject);
    }

    public PhysicsWorld()
    {
        Array.Fill(collides, uint.MaxValue);
        for (int i = 0; i < 256; i++) pairPool.Push(new Pair());
        world.BroadPhaseFilter = this;
        world.DynamicTree.Filter = KeepPair;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        // the same contacts in the same order on every run of the game
        SeededGenerators = JitterSeeding.Apply(world);
        rayPre = RayPre;
        rayPostAll = RayPostAll;
        rayPostNearest = RayPostNearest;
        sweepPre = SweepPre;
        sweepPostAll = SweepPostAll;
    }

    /// <summary>How many random generators inside the Jitter2 world were given a fixed seed.</summary>
    internal int SeededGenerators { get; }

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

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a)); CheckLayer(b, nameof(b));
        if (ignore) { collides[a] &= ~(1u << b); collides[b] &= ~(1u << a); }
        else { collides[a] |= 1u << b; collides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a)); CheckLayer(b, nameof(b));
        return (collides[a] & (1u << b)) == 0;
    }

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 … 31.");
    }

    internal bool LayersCollide(int a, int b) => (collides[a] & (1u << b)) != 0;

    /// <summary>
    /// Which overlaps the broad phase keeps at all: two shapes of one body never, nor two bodies that nothing pushes
    /// (kinematic or static), which never touch: a crowd of moved monsters would otherwise fill the pair list with
    /// every neighbour of every monster, a cost that grows with the square of the crowd. A body that turns dynamic
    /// finds its neighbours at once (the physics rebuilds its pairs when its motion type changes).
    /// </summary>
    static bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var a = sa.RigidBody; var b = sb.RigidBody;
        if (a == b) return false;
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape sa || proxyB is not IOwnedShape sb) return true;
        var a = sa.Owner; var b = sb.Owner;
        // triggers never push: their overlaps are found by our own queries after the step
        if (a.IsTrigger || b.IsTrigger) return false;
        if (a.body != null && a.body == b.body) return false;
        return LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    // ------------------------------------------------------------------ registration

    /// <summary>Puts a collider in the world; a fresh id (the default) starts its contacts anew, a kept one carries them over a geometry change.</summary>
    internal void AddCollider(Collider c, int keepId = 0)
    {
        if (disposed || c.world != null || c.IsDestroyed || !c.IsActiveAndEnabled) return;
        c.world = this;
        c.id = keepId != 0 ? keepId : nextId++;
        var t = c.Transform;
        var rb = c.FindBody();
        if (rb != null && rb.jbody == null) rb = null;
        var scale = t.LossyScale;
        c.syncedScale = scale;
        c.syncedVersion = t.Version;
        JBody jb;
        if (rb != null)
        {
            c.body = rb;
            c.forceWrap = t != rb.Transform;
            ComputeLocalPose(c, rb);
            c.shapes = c.TakeShapes(c.localPosition, c.localRotation, scale);
            jb = rb.jbody!;
            rb.attached.Add(c);
            if (t != rb.Transform) rb.childColliders++;
        }
        else
        {
            c.body = null;
            c.forceWrap = false;
            c.localPosition = default; c.localRotation = Quaternion.Identity;
            c.shapes = c.TakeShapes(Vector3.Zero, Quaternion.Identity, scale);
            jb = TakeBody();
            jb.MotionType = MotionType.Static;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            jb.Tag = c;
            c.ownBody = jb;
            staticColliders.Add(c);
        }
        foreach (var s in c.shapes)
        {
            ((IOwnedShape)s).Owner = c;
            shapeOwners[s.ShapeId] = c;
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (rb != null) ApplyMass(rb);
        if (c.IsTrigger) triggers.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        if (disposed) { c.world = null; c.body = null; c.ownBody = null; return; }
        if (c.IsTrigger) triggers.Remove(c);
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        if (c.ownBody != null)
        {
            foreach (var s in c.shapes) c.ownBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            ReleaseBody(c.ownBody);
            c.ownBody = null;
            staticColliders.Remove(c);
        }
        else if (c.body != null)
        {
            var rb = c.body;
            if (rb.attached.Remove(c) && c.Transform != rb.Transform) rb.childColliders--;
            if (rb.jbody != null)
            {
                foreach (var s in c.shapes) rb.jbody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                ApplyMass(rb);
            }
        }
        c.KeepShapes();
        c.body = null;
        c.world = null;
    }

    JBody TakeBody()
    {
        if (spareBodies.Count == 0) return world.CreateRigidBody();
        return spareBodies.Pop();
    }

    // a body with no shapes left touches nothing; parked static it costs the step nothing either
    void ReleaseBody(JBody jb)
    {
        if (jb.Shapes.Count > 0 || jb.Constraints.Count > 0 || spareBodies.Count >= MaxSpareBodies) { world.Remove(jb); return; }
        jb.Tag = null;
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.MotionType = MotionType.Static;
        }
        spareBodies.Push(jb);
    }

    static void ComputeLocalPose(Collider c, RigidBody rb)
    {
        var ct = c.Transform; var bt = rb.Transform;
        if (ct == bt) { c.localPosition = default; c.localRotation = Quaternion.Identity; return; }
        var inv = Quaternion.Inverse(bt.Rotation);
        c.localPosition = Vector3.Transform(ct.Position - bt.Position, inv);
        c.localRotation = Quaternion.Normalize(inv * ct.Rotation);
    }

    internal void AddBody(RigidBody rb)
    {
        if (disposed || rb.world != null || rb.IsDestroyed) return;
        rb.world = this;
        var t = rb.Transform;
        var jb = TakeBody();
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.Tag = rb;
        rb.jbody = jb;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.ApplySettings();
        rb.syncedVersion = t.Version;
        bodies.Add(rb);
        // colliders already in the world below this body now move with it
        var below = scratchBelow;
        below.Clear();
        rb.SceneObject.GetComponentsInChildren(below, true);
        for (int i = 0; i < below.Count; i++)
        {
            var c = below[i];
            if (c.world != this || c.body == rb) continue;
            if (c.FindBody() != rb) continue;
            Rebuild(c);
        }
        below.Clear();
        ApplyMass(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.world != this) return;
        if (disposed) { rb.world = null; rb.jbody = null; return; }
        var left = scratchColliders;
        var ids = scratchIds;
        left.Clear(); ids.Clear();
        left.AddRange(rb.attached);
        for (int i = 0; i < left.Count; i++) { ids.Add(left[i].id); RemoveCollider(left[i]); }
        rb.KeepVelocity();
        ReleaseBody(rb.jbody!);
        rb.jbody = null;
        rb.world = null;
        bodies.Remove(rb);
        rb.hasMoveTarget = rb.hasRotateTarget = false;
        // colliders still switched on stay in the world, static or under a body further up
        for (int i = 0; i < left.Count; i++)
            if (!left[i].IsDestroyed && left[i].IsActiveAndEnabled) AddCollider(left[i], ids[i]);
        left.Clear(); ids.Clear();
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var jb = rb.jbody!;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.hasMoveTarget = rb.hasRotateTarget = false;
        rb.drivenLinear = rb.drivenAngular = false;
        if (rb.IsKinematic) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
        ApplyMass(rb);
        jb.SetActivationState(true);
    }

    internal void ApplyMass(RigidBody rb)
    {
        var jb = rb.jbody;
        if (jb == null || jb.MotionType != MotionType.Dynamic) return;
        bool anySolid = false;
        foreach (var c in rb.attached) if (!c.IsTrigger && c is not GroundCollider) { anySolid = true; break; }
        if (anySolid) jb.SetMassInertia(rb.Mass);
        else jb.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
    }

    /// <summary>Brings a collider's simulated pose up to date with its object (for queries between steps).</summary>
    internal void SyncCollider(Collider c)
    {
        var t = c.Transform;
        if (t.Version == c.syncedVersion) return;
        if (c.ownBody != null) SyncStatic(c);
        else if (c.body != null) SyncBodyFromTransform(c.body);
    }

    void SyncStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        if (scale != c.syncedScale) { Rebuild(c); return; }
        c.ownBody!.Position = t.Position;
        c.ownBody.Orientation = t.Rotation;
        c.syncedVersion = t.Version;
    }

    /// <summary>New shapes for a collider whose geometry, kind or layer changed; its contacts carry on.</summary>
    internal void Rebuild(Collider c)
    {
        int id = c.id;
        RemoveCollider(c);
        AddCollider(c, id);
    }

    void SyncBodyFromTransform(RigidBody rb)
    {
        var t = rb.Transform;
        bool moved = t.Version != rb.syncedVersion;
        if (moved)
        {
            var jb = rb.jbody!;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            rb.syncedVersion = t.Version;
        }
        // colliders on child objects can move on their own (an animated hitbox)
        if (!moved && rb.childColliders == 0) return;
        var list = rb.attached;
        for (int i = list.Count - 1; i >= 0 && i < list.Count; i--)
        {
            var c = list[i];
            var ct = c.Transform;
            if (ct.Version == c.syncedVersion) continue;
            if (ct == t)
            {
                if (t.LossyScale != c.syncedScale) Rebuild(c);
                else c.syncedVersion = t.Version;
                continue;
            }
            var lp = c.localPosition; var lr = c.localRotation;
            ComputeLocalPose(c, rb);
            var scale = ct.LossyScale;
            bool posed = Vector3.DistanceSquared(lp, c.localPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(lr, c.localRotation)) < 1f - 1e-7f;
            if (scale != c.syncedScale || (posed && !MoveShapeInPlace(c, rb, scale))) Rebuild(c);
            else c.syncedVersion = ct.Version;
        }
    }

    // an animated hitbox moves every step: shift its shape rather than building a new one
    bool MoveShapeInPlace(Collider c, RigidBody rb, Vector3 scale)
    {
        if (!c.MoveInPlace(c.localPosition, c.localRotation, scale)) return false;
        var shape = c.shapes[0];
        shape.UpdateWorldBoundingBox(0f);
        world.DynamicTree.Update(shape);
        if (!c.IsTrigger) ApplyMass(rb);
        return true;
    }

    // ------------------------------------------------------------------ the step

    protected internal override void FixedStep(float dt)
    {
        if (dt <= 0f || disposed) return;
        PushTransforms(dt);
        world.Step(dt, false);
        PullTransforms();
        FindTriggerPairs();
        FindCollisionPairs();
        Dispatch();
    }

    void PushTransforms(float dt)
    {
        for (int i = staticColliders.Count - 1; i >= 0; i--)
        {
            if (i >= staticColliders.Count) continue;
            var c = staticColliders[i];
            if (c.Transform.Version != c.syncedVersion) SyncStatic(c);
        }
        float inv = 1f / dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            SyncBodyFromTransform(rb);
            if (!rb.IsKinematic) continue;
            var jb = rb.jbody!;
            if (rb.hasMoveTarget)
            {
                jb.Velocity = (rb.moveTarget - (Vector3)jb.Position) * inv;
                rb.drivenLinear = true;
            }
            else if (rb.drivenLinear) { jb.Velocity = JVector.Zero; rb.drivenLinear = false; }
            if (rb.hasRotateTarget)
            {
                var delta = rb.rotateTarget * Quaternion.Inverse(jb.Orientation);
                if (delta.W < 0f) delta = -delta;
                float w = Math.Clamp(delta.W, -1f, 1f);
                float angle = 2f * MathF.Acos(w);
                float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
                jb.AngularVelocity = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s * (angle * inv) : JVector.Zero;
                rb.drivenAngular = true;
            }
            else if (rb.drivenAngular) { jb.AngularVelocity = JVector.Zero; rb.drivenAngular = false; }
            if (!jb.IsActive && (rb.hasMoveTarget || rb.hasRotateTarget)) jb.SetActivationState(true);
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].preStepVelocity = bodies[i].jbody!.Velocity;
    }

    void PullTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jbody!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                bool moved = rb.hasMoveTarget || rb.hasRotateTarget || !jb.Velocity.Equals(JVector.Zero) || !jb.AngularVelocity.Equals(JVector.Zero);
                if (!moved) continue;
                // the target itself, not the integrated pose: code asked for exactly this place
                t.Position = rb.hasMoveTarget ? rb.moveTarget : jb.Position;
                if (rb.hasRotateTarget || !jb.AngularVelocity.Equals(JVector.Zero)) t.Rotation = rb.hasRotateTarget ? rb.rotateTarget : jb.Orientation;
                rb.hasMoveTarget = rb.hasRotateTarget = false;
            }
            else
            {
                if (!jb.IsActive) continue;
                t.Position = jb.Position;
                t.Rotation = jb.Orientation;
            }
            rb.syncedVersion = t.Version;
            var list = rb.attached;
            for (int k = 0; k < list.Count; k++) if (list[k].Transform == t) list[k].syncedVersion = t.Version;
        }
    }

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    Pair RentPair(Collider a, Collider b)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        p.A = a; p.B = b;
        return p;
    }

    static bool SameOwner(Collider a, Collider b)
        => a.SceneObject == b.SceneObject || (a.body != null && a.body == b.body);

    void FindTriggerPairs()
    {
        stamp++;
        var sink = new ProxySink { List = candidates };
        var tree = world.DynamicTree;
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var trig = triggers[ti];
            int trigLayer = trig.SceneObject.Layer;
            var shapes = trig.shapes;
            for (int si = 0; si < shapes.Length; si++)
            {
                var shape = shapes[si];
                var jb = shape.RigidBody;
                var posA = jb.Position; var oriA = jb.Orientation;
                shape.CalculateBoundingBox(oriA, posA, out var box);
                candidates.Clear();
                tree.Query(ref sink, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not IOwnedShape os) continue;
                    var other = os.Owner;
                    if (other == trig || other.world != this || SameOwner(trig, other)) continue;
                    if (!LayersCollide(trigLayer, other.SceneObject.Layer)) continue;
                    long key = PairKey(trig.id, other.id);
                    triggerPairs.TryGetValue(key, out var pair);
                    if (pair != null && pair.Stamp == stamp) continue;
                    var otherShape = (RigidBodyShape)candidates[k];
                    var ob = otherShape.RigidBody;
                    var posB = ob.Position; var oriB = ob.Orientation;
                    if (!NarrowPhase.Overlap(shape, otherShape, oriA, oriB, posA, posB)) continue;
                    if (pair == null)
                    {
                        pair = RentPair(trig, other);
                        triggerPairs.Add(key, pair);
                        reports.Add(new Report { Kind = Kind.TriggerEnter, A = trig, B = other });
                    }
                    else reports.Add(new Report { Kind = Kind.TriggerStay, A = pair.A, B = pair.B });
                    pair.Stamp = stamp;
                }
            }
        }
        candidates.Clear();
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.Stamp == stamp) continue;
            triggerPairs.Remove(kv.Key);
            reports.Add(new Report { Kind = Kind.TriggerExit, A = p.A, B = p.B, Pair = p, Release = true });
        }
    }

    void FindCollisionPairs()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jbody!;
            if (jb.MotionType != MotionType.Dynamic) continue;
            foreach (var arbiter in jb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & 0xFu) == 0) continue;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
                long key = PairKey(a.id, b.id);
                collisionPairs.TryGetValue(key, out var pair);
                if (pair != null && pair.Stamp == stamp) continue;
                bool enter = pair == null;
                if (pair == null) { pair = RentPair(a, b); collisionPairs.Add(key, pair); }
                pair.Stamp = stamp;
                FillCollision(pair, arbiter, ref cd);
                reports.Add(new Report { Kind = enter ? Kind.CollisionEnter : Kind.CollisionStay, A = pair.A, B = pair.B, Pair = pair });
            }
        }
        foreach (var kv in collisionPairs)
        {
            var p = kv.Value;
            if (p.Stamp == stamp) continue;
            collisionPairs.Remove(kv.Key);
            p.ForA.contactCount = 0; p.ForB.contactCount = 0;
            reports.Add(new Report { Kind = Kind.CollisionExit, A = p.A, B = p.B, Pair = p, Release = true });
        }
    }

    static void FillCollision(Pair pair, Arbiter arbiter, ref ContactData cd)
    {
        var a = pair.A; var b = pair.B;
        var body1 = arbiter.Body1; var body2 = arbiter.Body2;
        // which Jitter body is pair.A's
        bool aIsFirst = a.shapes.Length > 0 && a.shapes[0].RigidBody == body1;
        var ca = pair.ForA; var cb = pair.ForB;
        ca.ThisCollider = a; ca.Collider = b;
        cb.ThisCollider = b; cb.Collider = a;
        // velocities from before the solver took the impact out of them
        var vA = a.body?.preStepVelocity ?? Vector3.Zero;
        var vB = b.body?.preStepVelocity ?? Vector3.Zero;
        ca.RelativeVelocity = vA - vB;
        cb.RelativeVelocity = vB - vA;
        int n = 0;
        Vector3 p1 = body1.Position, p2 = body2.Position;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref Slot(ref cd, i);
            Vector3 w1 = p1 + (Vector3)c.RelativePosition1;
            Vector3 w2 = p2 + (Vector3)c.RelativePosition2;
            Vector3 normal = c.Normal;
            float sep = -MathF.Abs(Vector3.Dot(w2 - w1, normal));
            // Jitter's normal points from the first body toward the second; ours points at this side
            var nA = aIsFirst ? -normal : normal;
            var point = (w1 + w2) * 0.5f;
            ca.contacts[n] = new ContactPoint(point, nA, sep, a, b);
            cb.contacts[n] = new ContactPoint(point, -nA, sep, b, a);
            n++;
        }
        ca.contactCount = n; cb.contactCount = n;
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    void Dispatch()
    {
        if (reports.Count == 0 || dispatching) return;
        dispatching = true;
        try
        {
            // exits first, so a collider that left and came back in one step is inside afterwards
            for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < reports.Count; i++)
            {
                var r = reports[i];
                bool exit = r.Kind is Kind.TriggerExit or Kind.CollisionExit;
                if (exit != (pass == 0)) continue;
                switch (r.Kind)
                {
                    case Kind.TriggerEnter: case Kind.TriggerStay: case Kind.TriggerExit:
                        DeliverTrigger(r.Kind, r.A, r.B);
                        DeliverTrigger(r.Kind, r.B, r.A);
                        break;
                    default:
                        DeliverCollision(r.Kind, r.A, r.Pair!.ForA);
                        DeliverCollision(r.Kind, r.B, r.Pair!.ForB);
                        break;
                }
            }
            for (int i = 0; i < reports.Count; i++)
                if (reports[i].Release && reports[i].Pair is { } p) { p.Release(); pairPool.Push(p); }
        }
        finally
        {
            reports.Clear();
            dispatching = false;
        }
    }

    static HookMask Flag(Kind k) => k switch
    {
        Kind.TriggerEnter => HookMask.TriggerEnter,
        Kind.TriggerStay => HookMask.TriggerStay,
        Kind.TriggerExit => HookMask.TriggerExit,
        Kind.CollisionEnter => HookMask.CollisionEnter,
        Kind.CollisionStay => HookMask.CollisionStay,
        _ => HookMask.CollisionExit,
    };

    static void DeliverTrigger(Kind kind, Collider to, Collider other)
    {
        var flag = Flag(kind);
        var obj = to.SceneObject;
        DeliverTrigger(obj, flag, other);
        var rbObj = to.body?.SceneObject;
        if (rbObj != null && rbObj != obj) DeliverTrigger(rbObj, flag, other);
    }

    static void DeliverTrigger(SceneObject obj, HookMask flag, Collider other)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.hooks.Has(flag) || b.IsDestroyed) continue;
            try
            {
                if (flag == HookMask.TriggerEnter) b.CallTriggerEnter(other);
                else if (flag == HookMask.TriggerStay) b.CallTriggerStay(other);
                else b.CallTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static void DeliverCollision(Kind kind, Collider to, Collision collision)
    {
        var flag = Flag(kind);
        var obj = to.SceneObject;
        DeliverCollision(obj, flag, collision);
        var rbObj = to.body?.SceneObject;
        if (rbObj != null && rbObj != obj) DeliverCollision(rbObj, flag, collision);
    }

    static void DeliverCollision(SceneObject obj, HookMask flag, Collision collision)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.hooks.Has(flag) || b.IsDestroyed) continue;
            try
            {
                if (flag == HookMask.CollisionEnter) b.CallCollisionEnter(collision);
                else if (flag == HookMask.CollisionStay) b.CallCollisionStay(collision);
                else b.CallCollisionExit(collision);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ------------------------------------------------------------------ queries

    int qMask;
    bool qTriggers;
    float qMax;
    RaycastHit[]? qResults;
    int qCount;
    Vector3 qOrigin, qDir;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPostAll, rayPostNearest;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPostAll;

    const float FarAway = 1e7f;

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape os) return false;
        var c = os.Owner;
        if (c.world != this) return false;
        if (!qTriggers && c.IsTrigger) return false;
        return ((qMask >> c.SceneObject.Layer) & 1) != 0;
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);
    bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    // a cast that starts inside a collider gets lambda 0 and no normal from Jitter: such colliders are not hits
    static bool StartsInside(float lambda, JVector normal) => lambda <= 0f && normal.LengthSquared() < 1e-12f;

    bool RayPostNearest(DynamicTree.RayCastResult r) => r.Lambda <= qMax && !StartsInside(r.Lambda, r.Normal);

    bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Lambda <= qMax && !StartsInside(r.Lambda, r.Normal))
            Insert(((IOwnedShape)r.Entity!).Owner, r.Lambda, qOrigin + qDir * r.Lambda, r.Normal);
        return false; // keep searching: we want every hit
    }

    bool SweepPostAll(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda <= qMax && !StartsInside(r.Lambda, r.Normal))
            Insert(((IOwnedShape)r.Entity!).Owner, r.Lambda, r.PointB, -(Vector3)r.Normal);
        return false;
    }

    /// <summary>Keeps the buffer sorted by distance, one hit per collider, dropping what falls off the end.</summary>
    void Insert(Collider c, float distance, Vector3 point, Vector3 normal)
    {
        var buf = qResults!;
        for (int i = 0; i < qCount; i++)
        {
            if (buf[i].Collider != c) continue;
            if (buf[i].Distance <= distance) return;
            // nearer hit on a collider already listed (a mesh): take its place
            for (int j = i; j < qCount - 1; j++) buf[j] = buf[j + 1];
            qCount--;
            break;
        }
        int at = qCount;
        while (at > 0 && buf[at - 1].Distance > distance) at--;
        if (at >= buf.Length) return;
        int last = Math.Min(qCount, buf.Length - 1);
        for (int j = last; j > at; j--) buf[j] = buf[j - 1];
        buf[at] = new RaycastHit(point, normal, distance, c);
        if (qCount < buf.Length) qCount++;
    }

    void BeginQuery(int layerMask, QueryTriggerInteraction triggersMode, float maxDistance)
    {
        qMask = layerMask;
        qTriggers = triggersMode switch { QueryTriggerInteraction.Collide => true, QueryTriggerInteraction.Ignore => false, _ => QueriesHitTriggers };
        qMax = float.IsNaN(maxDistance) ? 0f : Math.Min(maxDistance, FarAway);
        SyncMovedForQueries();
    }

    // static colliders and bodies moved by code since the last step are placed before a query sees them
    void SyncMovedForQueries()
    {
        for (int i = staticColliders.Count - 1; i >= 0; i--)
        {
            if (i >= staticColliders.Count) continue;
            var c = staticColliders[i];
            if (c.Transform.Version != c.syncedVersion) SyncStatic(c);
        }
        for (int i = 0; i < bodies.Count; i++) SyncBodyFromTransform(bodies[i]);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, triggers, maxDistance);
        if (!world.DynamicTree.RayCast(origin, direction, qMax, rayPre, rayPostNearest, out var proxy, out var normal, out var lambda)) return false;
        if (lambda > qMax) return false;
        hit = new RaycastHit(origin + direction * lambda, normal, lambda, ((IOwnedShape)proxy!).Owner);
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        BeginQuery(layerMask, triggers, maxDistance);
        qResults = results; qCount = 0; qOrigin = origin; qDir = direction;
        world.DynamicTree.RayCast(origin, direction, qMax, rayPre, rayPostAll, out _, out _, out _);
        qResults = null;
        return qCount;
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        if (!(radius > 0f)) return RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
        BeginQuery(layerMask, triggers, maxDistance);
        qResults = results; qCount = 0; qOrigin = origin; qDir = direction;
        JVector o = origin, d = direction;
        world.DynamicTree.SweepCastSphere(radius, o, d, qMax, sweepPre, sweepPostAll, out _, out _, out _, out _, out _);
        qResults = null;
        return qCount;
    }

    struct SphereSupport : ISupportMappable
    {
        public float Radius;
        public readonly void SupportMap(in JVector direction, out JVector result)
        {
            float len = direction.Length();
            result = len > 1e-12f ? direction * (Radius / len) : new JVector(Radius, 0, 0);
        }
        public readonly void GetCenter(out JVector point) => point = JVector.Zero;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, triggers, FarAway);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        var sink = new ProxySink { List = candidates };
        candidates.Clear();
        world.DynamicTree.Query(ref sink, box);
        var sphere = new SphereSupport { Radius = MathF.Max(radius, 1e-5f) };
        JQuaternion ident = JQuaternion.Identity;
        JVector pos = center;
        int count = 0;
        for (int k = 0; k < candidates.Count && count < results.Length; k++)
        {
            var proxy = candidates[k];
            if (!Accept(proxy)) continue;
            var c = ((IOwnedShape)proxy).Owner;
            if (Array.IndexOf(results, c, 0, count) >= 0) continue;
            var shape = (RigidBodyShape)proxy;
            var jb = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, ident, jb.Orientation, pos, jb.Position)) continue;
            results[count++] = c;
        }
        candidates.Clear();
        return count;
    }

    static bool Normalize(ref Vector3 d)
    {
        float len = d.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        d /= len;
        return true;
    }
}
