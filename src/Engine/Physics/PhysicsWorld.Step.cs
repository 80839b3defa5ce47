/*
 * Keeps scene transforms and a Jitter2 world in agreement and turns overlaps and contacts into
 * hook calls on behaviours. The two pair finders share one stamp: FindTriggerPairs raises it and
 * both mark the pairs they see with it, so a pair left with an older stamp has ended. They only
 * queue reports. Dispatch delivers those once the simulation and both searches are over, then
 * hands ended pairs back to the pool. The call order in FixedStep matters, because handlers should
 * find the new poses and the stamp must rise before contacts are read.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>One fixed step of the world: pushes moved transforms into bodies, steps, pulls poses back, then finds trigger
/// and collision pairs and sends enter, stay and exit. Contact normals point at the side being told.</summary>
public sealed partial class PhysicsWorld
{
    protected internal override void FixedStep(float dt)
    {
        // A zero dt would make the 1 / dt in PushTransforms infinite.
        if (dt <= 0f || disposed) return;
        if (readyOwed > 0) FillReadyBodies();
        PushTransforms(dt);
        world.Step(dt, false);
        PullTransforms();
        FindTriggerPairs();
        FindCollisionPairs();
        Dispatch();
    }

    void PushTransforms(float dt)
    {
        // Walks from the end and checks the index again, so the loop stays in range even if the
        // list shrinks while a collider is being synced.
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
                // The velocity that covers the whole gap in one step: a target 0.5 units away with
                // dt 0.02 gives 25 units per second. The flag records that this velocity came from
                // a target.
                jb.Velocity = (rb.moveTarget - (Vector3)jb.Position) * inv;
                rb.drivenLinear = true;
            }
            else if (rb.drivenLinear) { jb.Velocity = JVector.Zero; rb.drivenLinear = false; }
            // Without a new target, a velocity set for the last one is zeroed once, or the body
            // would coast on. A velocity that code set itself has no driven flag and is left
            // alone.
            if (rb.hasRotateTarget)
            {
                var delta = rb.rotateTarget * Quaternion.Inverse(jb.Orientation);
                // A quaternion and its negative are the same rotation; the one with positive W
                // turns the short way. W = -0.5 would mean 240 degrees, while 0.5 means 120
                // degrees the other way round.
                if (delta.W < 0f) delta = -delta;
                // Rounding can push W just past 1, where Acos gives NaN.
                float w = Math.Clamp(delta.W, -1f, 1f);
                float angle = 2f * MathF.Acos(w);
                float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
                // Dividing by s, the sine of half the angle, gives the unit axis. Near zero angle
                // there is no usable axis, so the spin is zero. A quarter turn (1.571 radians)
                // with dt 0.02 needs about 78.5 radians per second.
                jb.AngularVelocity = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s * (angle * inv) : JVector.Zero;
                rb.drivenAngular = true;
            }
            else if (rb.drivenAngular) { jb.AngularVelocity = JVector.Zero; rb.drivenAngular = false; }
            // A sleeping body would not be carried to its target, so a pending target wakes it.
            if (!jb.IsActive && (rb.hasMoveTarget || rb.hasRotateTarget)) jb.SetActivationState(true);
        }
        // Taken after the kinematic velocities are set and before the solver runs, so
        // FillCollision can report the speed of the approach rather than what the impact left.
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
                // A kinematic body at rest with no target is skipped, which leaves its transform
                // and version untouched.
                bool moved = rb.hasMoveTarget || rb.hasRotateTarget || !jb.Velocity.Equals(JVector.Zero) || !jb.AngularVelocity.Equals(JVector.Zero);
                if (!moved) continue;
                // the target itself, not the integrated pose: code asked for exactly this place
                t.Position = rb.hasMoveTarget ? rb.moveTarget : jb.Position;
                // Rotation is written only when the body was turning, so a pure move leaves the
                // transform's own rotation as it is.
                if (rb.hasRotateTarget || !jb.AngularVelocity.Equals(JVector.Zero)) t.Rotation = rb.hasRotateTarget ? rb.rotateTarget : jb.Orientation;
                // A target lasts one step. With the flags down, the next PushTransforms stops the
                // body unless a new target has come in.
                rb.hasMoveTarget = rb.hasRotateTarget = false;
            }
            else
            {
                // A sleeping dynamic body has not moved, so its transform needs no write.
                if (!jb.IsActive) continue;
                t.Position = jb.Position;
                t.Rotation = jb.Orientation;
            }
            // Writing the pose may change the transform's version. Storing the new one here, and
            // in colliders on the same transform, keeps this write from looking like a move made
            // by code.
            rb.syncedVersion = t.Version;
            var list = rb.attached;
            for (int k = 0; k < list.Count; k++) if (list[k].Transform == t) list[k].syncedVersion = t.Version;
        }
    }

    /// <summary>
    /// Collects what a tree query finds into a list the caller owns. The struct holds only the
    /// reference, so the hits land in the shared candidates list.
    /// </summary>
    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// One key for both orders, with the smaller id in the high half: (7, 3) and (3, 7) both give 3
    /// * 2^32 + 7 = 12884901895. The uint cast keeps the low half from spreading a sign into the
    /// high one.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// A pooled pair still carries its old stamp, so the caller must set it. ForA and ForB come
    /// back null and stay so for trigger pairs.
    /// </summary>
    Pair RentPair(Collider a, Collider b)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : MakePair();
        p.A = a; p.B = b;
        return p;
    }

    // A pool's stack has room for every one ever made (made while something is made anyway), so that a crowd's pairs
    // ending all in one step go back without growing it.
    Pair MakePair()
    {
        pairPool.EnsureCapacity(++pairsMade);
        return new Pair();
    }

    /// <summary>
    /// Spares come back through Pair.Release, once the exit has been delivered.
    /// </summary>
    Collision TakeCollision() => spareCollisions.Count > 0 ? spareCollisions.Pop() : MakeCollision();

    Collision MakeCollision()
    {
        spareCollisions.EnsureCapacity(++collisionsMade);
        return new Collision();
    }

    /// <summary>
    /// The null check matters: two colliders on no body at all would otherwise count as one owner.
    /// </summary>
    static bool SameOwner(Collider a, Collider b)
        => a.SceneObject == b.SceneObject || (a.body != null && a.body == b.body);

    void FindTriggerPairs()
    {
        // Raised once per step, here only. FindCollisionPairs relies on it: with the old stamp it
        // would take its pairs for already handled and report nothing.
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
                // Computed from the pose after the step, as a broad box for the tree query; the
                // exact test follows for what it returns.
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
                    // Already seen this step, through another shape of either collider or because
                    // the other one is a trigger too and found this pair first. Checked before the
                    // costly exact test.
                    if (pair != null && pair.Stamp == stamp) continue;
                    var otherShape = (RigidBodyShape)candidates[k];
                    var ob = otherShape.RigidBody;
                    var posB = ob.Position; var oriB = ob.Orientation;
                    // Boxes can overlap where the shapes do not, so only this test decides.
                    if (!NarrowPhase.Overlap(shape, otherShape, oriA, oriB, posA, posB)) continue;
                    if (pair == null)
                    {
                        pair = RentPair(trig, other);
                        triggerPairs.Add(key, pair);
                        reports.Add(new Report { Kind = Kind.TriggerEnter, A = trig, B = other });
                    }
                    else reports.Add(new Report { Kind = Kind.TriggerStay, A = pair.A, B = pair.B });
                    // Marks the pair as still overlapping, which keeps it out of the exit sweep
                    // below.
                    pair.Stamp = stamp;
                }
            }
        }
        // Drops the last query's proxies, so the list does not keep them reachable until the next
        // step.
        candidates.Clear();
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.Stamp == stamp) continue;
            // Dictionary allows Remove during its own enumeration. The report carries the pair
            // along, because it may go back to the pool only after the exit is delivered.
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
            // Contacts are read from the dynamic side, which also covers those with static and
            // kinematic bodies. Two dynamic bodies meet the same contact twice, and the stamp
            // check drops the second.
            if (jb.MotionType != MotionType.Dynamic) continue;
            foreach (var arbiter in jb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // The low four bits say which contact slots are in use. With none set, the bodies
                // are near each other but not touching.
                if ((cd.UsageMask & 0xFu) == 0) continue;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
                long key = PairKey(a.id, b.id);
                collisionPairs.TryGetValue(key, out var pair);
                // Colliders with several shapes can have several arbiters. The first one met in a
                // step supplies the contacts, and the others are passed over.
                if (pair != null && pair.Stamp == stamp) continue;
                // Must be read before the pair is created below, or a first contact would be
                // reported as a stay.
                bool enter = pair == null;
                if (pair == null)
                {
                    pair = RentPair(a, b);
                    pair.ForA = TakeCollision();
                    pair.ForB = TakeCollision();
                    collisionPairs.Add(key, pair);
                }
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
            // An exit has no contact points, but the colliders and relative velocity of the last
            // contact remain readable.
            p.ForA!.contactCount = 0; p.ForB!.contactCount = 0;
            reports.Add(new Report { Kind = Kind.CollisionExit, A = p.A, B = p.B, Pair = p, Release = true });
        }
    }

    /// <summary>
    /// Rewrites the pair's two Collision objects in place, one seen from each side. They are reused
    /// every step and pooled after the exit, so a handler that keeps one will see it change.
    /// </summary>
    static void FillCollision(Pair pair, Arbiter arbiter, ref ContactData cd)
    {
        var a = pair.A; var b = pair.B;
        var body1 = arbiter.Body1; var body2 = arbiter.Body2;
        // which Jitter body is pair.A's
        bool aIsFirst = a.shapes.Length > 0 && a.shapes[0].RigidBody == body1;
        var ca = pair.ForA!; var cb = pair.ForB!;
        ca.ThisCollider = a; ca.Collider = b;
        cb.ThisCollider = b; cb.Collider = a;
        // velocities from before the solver took the impact out of them
        var vA = a.body?.preStepVelocity ?? Vector3.Zero;
        var vB = b.body?.preStepVelocity ?? Vector3.Zero;
        // Each side gets its own velocity minus the other's: A at (5, 0, 0) against a wall reads
        // (5, 0, 0), and the wall reads (-5, 0, 0). A collider without a body counts as still.
        ca.RelativeVelocity = vA - vB;
        cb.RelativeVelocity = vB - vA;
        int n = 0;
        Vector3 p1 = body1.Position, p2 = body2.Position;
        for (int i = 0; i < 4; i++)
        {
            // Used slots need not be adjacent, so n packs them: mask 0101 puts slots 0 and 2 at
            // contacts 0 and 1.
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref Slot(ref cd, i);
            // Jitter keeps contact points as offsets from the body positions; adding those gives
            // world points.
            Vector3 w1 = p1 + (Vector3)c.RelativePosition1;
            Vector3 w2 = p2 + (Vector3)c.RelativePosition2;
            Vector3 normal = c.Normal;
            // The gap along the normal, forced to zero or below: points 0.03 apart give -0.03
            // whichever way the normal runs.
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

    /// <summary>
    /// Returned by reference, so the contact is read in place without a copy. Expects 0 to 3;
    /// anything else falls to the last slot.
    /// </summary>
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
        // A call made from inside a handler returns at once, since the outer run is still walking
        // the list and will clear it.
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
                // The first pass takes only exits, the second everything else.
                if (exit != (pass == 0)) continue;
                switch (r.Kind)
                {
                    case Kind.TriggerEnter: case Kind.TriggerStay: case Kind.TriggerExit:
                        DeliverTrigger(r.Kind, r.A, r.B);
                        DeliverTrigger(r.Kind, r.B, r.A);
                        break;
                    default:
                        DeliverCollision(r.Kind, r.A, r.Pair!.ForA!);
                        DeliverCollision(r.Kind, r.B, r.Pair!.ForB!);
                        break;
                }
            }
            // Only after both passes, because Release wipes the colliders and Collision objects
            // that the exit handlers were still reading.
            for (int i = 0; i < reports.Count; i++)
                if (reports[i].Release && reports[i].Pair is { } p) { p.Release(spareCollisions); pairPool.Push(p); }
        }
        finally
        {
            // In the finally, so even a failed run leaves an empty list and a lowered flag for the
            // next step.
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

    // the hook a report calls, as the allocation ledger names it
    static string HookName(HookMask flag) => flag switch
    {
        HookMask.TriggerEnter => "OnTriggerEnter",
        HookMask.TriggerStay => "OnTriggerStay",
        HookMask.TriggerExit => "OnTriggerExit",
        HookMask.CollisionEnter => "OnCollisionEnter",
        HookMask.CollisionStay => "OnCollisionStay",
        _ => "OnCollisionExit",
    };

    /// <summary>
    /// Tells the collider's own object first, then the object holding its body if that is another
    /// one. A collider on a child thus reaches scripts on the parent body, and one on the body's
    /// own object is told once.
    /// </summary>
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
        // Checked at delivery, not when the report was made: an earlier handler in this same
        // dispatch may have destroyed or switched off the object.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        // Count is read afresh each turn, so a handler that removes components cannot push the
        // index out of range.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.hooks.Has(flag) || b.IsDestroyed) continue;
            var ledger = obj.Host.Allocations;
            long mark = ledger?.Mark() ?? 0;
            // An exception is logged here, so one failing hook does not keep the remaining
            // components and reports from being served.
            try
            {
                if (flag == HookMask.TriggerEnter) b.CallTriggerEnter(other);
                else if (flag == HookMask.TriggerStay) b.CallTriggerStay(other);
                else b.CallTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e); }
            // Charges what was allocated since the mark to this behaviour type and hook. It comes
            // after the catch, so a hook that threw is charged too.
            ledger?.Charge(b.GetType(), HookName(flag), mark);
        }
    }

    /// <summary>
    /// Routes like DeliverTrigger, but the argument is already the view from this side. The
    /// collider's object and the body's object receive the same Collision instance.
    /// </summary>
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
            // IsDestroyed is asked per component, as a hook called earlier in this loop may have
            // destroyed a later one.
            if (comps[i] is not Behaviour b || !b.hooks.Has(flag) || b.IsDestroyed) continue;
            var ledger = obj.Host.Allocations;
            long mark = ledger?.Mark() ?? 0;
            try
            {
                if (flag == HookMask.CollisionEnter) b.CallCollisionEnter(collision);
                else if (flag == HookMask.CollisionStay) b.CallCollisionStay(collision);
                else b.CallCollisionExit(collision);
            }
            catch (Exception e) { Log.Exception(e); }
            ledger?.Charge(b.GetType(), HookName(flag), mark);
        }
    }
}
