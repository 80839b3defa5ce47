using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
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
            jb = TakeBody(c.SceneObject);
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

    // a body switched off before is taken first, as without bodies made ahead; then a shot's or an effect's (a tree of
    // a recycling template) takes one made ahead in place of a fresh one
    JBody TakeBody(SceneObject owner)
    {
        if (spareBodies.Count > 0) return spareBodies.Pop();
        if (readyBodies.Count > 0 && InRecyclingTree(owner)) return TakeReadyBody();
        return NewBody();
    }

    // with room for the contacts of a busy fight, so its first touches grow nothing
    JBody NewBody()
    {
        var jb = world.CreateRigidBody();
        JitterCapacity.Apply(jb);
        return jb;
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
        var jb = TakeBody(rb.SceneObject);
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
        // by identity: a list's Remove makes the runtime's comparer for bodies at its first use, in a fight
        for (int i = bodies.Count - 1; i >= 0; i--)
            if (ReferenceEquals(bodies[i], rb)) { bodies.RemoveAt(i); break; }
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
}
