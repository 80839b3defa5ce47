using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Base of every collider shape. Without a rigid body above it, a collider is static and moves only when code moves its object.</summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;

    // Registration with the physics world; a fresh id on every enable makes an old pair end with an exit.
    internal PhysicsWorld? world;
    internal int id;
    internal RigidBody? body;                       // attached, enabled body (null: static)
    internal Jitter2.Dynamics.RigidBody? ownBody;   // the static body a body-less collider owns
    internal RigidBodyShape[] shapes = Array.Empty<RigidBodyShape>();
    internal int syncedVersion = -1;
    internal Vector3 syncedScale;
    internal Vector3 localPosition;                 // pose relative to the body's transform
    internal Quaternion localRotation = Quaternion.Identity;

    // The shapes of the last time in the world, kept for the next switch-on while nothing they were made from changed.
    RigidBodyShape[] spareShapes = Array.Empty<RigidBodyShape>();
    int geometryVersion, shapesVersion = -1, spareVersion = -1;
    Vector3 shapesOffset, shapesScale, spareOffset, spareScale;
    Quaternion shapesTurn, spareTurn;
    bool shapesWrapped, spareWrapped;
    // the spare shapes were made ahead for a reserved tree: taking them stands for a fresh build's ids (see PrepareShapes)
    bool sparePremade;

    /// <summary>A trigger never pushes; it reports enter, stay and exit for what overlaps it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Rebuild(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidbody => world != null ? body : FindBody();

    internal RigidBody? FindBody()
    {
        var rb = GetComponentInParent<RigidBody>(true);
        return rb != null && rb.IsActiveAndEnabled ? rb : null;
    }

    /// <summary>World-space axis-aligned bounds; empty at the object's position when the collider is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (world == null || shapes.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            world.SyncCollider(this);
            var jb = shapes[0].RigidBody;
            JBoundingBox box = default;
            for (int i = 0; i < shapes.Length; i++)
            {
                shapes[i].CalculateBoundingBox(jb.Orientation, jb.Position, out var b);
                box = i == 0 ? b : JBoundingBox.CreateMerged(box, b);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    protected override void OnEnable() => SceneObject.Host.GetModule<PhysicsWorld>().AddCollider(this);
    protected override void OnDisable() => world?.RemoveCollider(this);

    // the broad phase decides layer pairs once per pair: a new layer needs fresh shapes
    internal override void OnLayerChanged() => Rebuild();

    /// <summary>Re-registers after a change of shape or kind, so the world sees the new geometry.</summary>
    protected void Rebuild()
    {
        geometryVersion++;
        world?.Rebuild(this);
    }

    internal RigidBodyShape[] TakeShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        RigidBodyShape[] made;
        if (spareVersion == geometryVersion && spareWrapped == forceWrap && spareOffset == offset && spareTurn == rotation && spareScale == scale)
        {
            made = spareShapes;
            if (sparePremade) StandInForFreshShapes(made);
        }
        else made = CreateShapes(offset, rotation, scale);
        spareShapes = Array.Empty<RigidBodyShape>();
        spareVersion = -1;
        sparePremade = false;
        shapesVersion = geometryVersion; shapesWrapped = forceWrap; shapesOffset = offset; shapesTurn = rotation; shapesScale = scale;
        return made;
    }

    /// <summary>
    /// Makes the shapes of a collider that has never been in the world ahead of its first switch-on, for the pose a
    /// collider on its body's own object (or on no body) takes: a reserved shot then takes its shapes instead of
    /// building them. Nothing when it has been in the world or keeps shapes already; the caller leaves out colliders
    /// on a child of their body (posed against it).
    /// </summary>
    internal void PrepareShapes()
    {
        if (world != null || spareShapes.Length > 0 || shapes.Length > 0 || this is GroundCollider) return;
        forceWrap = false;
        var scale = Transform.LossyScale;
        spareShapes = CreateShapes(Vector3.Zero, Quaternion.Identity, scale);
        spareVersion = geometryVersion; spareWrapped = false; spareOffset = Vector3.Zero; spareTurn = Quaternion.Identity; spareScale = scale;
        sparePremade = true;
    }

    // Jitter numbers every shape and body from one counter as it is made. Shapes made ahead took their numbers at the
    // level's load; taking them draws as many numbers as a fresh build would have, so what is made after is numbered
    // as it would have been, all moved on by the same count (which changes no contact's order).
    static void StandInForFreshShapes(RigidBodyShape[] made)
    {
        int count = 0;
        for (int i = 0; i < made.Length; i++) count += made[i] is OwnedTransformed ? 2 : 1;
        if (count > 0) Jitter2.World.RequestId(count);
    }

    /// <summary>The shapes leave the world; they are kept for the next switch-on.</summary>
    internal void KeepShapes()
    {
        sparePremade = false;
        spareShapes = shapes;
        spareVersion = shapesVersion; spareWrapped = shapesWrapped; spareOffset = shapesOffset; spareTurn = shapesTurn; spareScale = shapesScale;
        shapes = Array.Empty<RigidBodyShape>();
    }

    /// <summary>The shapes in body space: <paramref name="offset"/> and <paramref name="rotation"/> place the collider's own frame; <paramref name="scale"/> is its world scale.</summary>
    internal abstract RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Where the shape sits in the collider's own frame (its centre and turn), for the given world scale; false when it cannot be moved in place (a mesh).</summary>
    internal abstract bool Placement(Vector3 scale, out Vector3 center, out Quaternion turn);

    // a collider on a child object moves against its body: its shape is always wrapped, so it can be moved in place
    internal bool forceWrap;

    internal RigidBodyShape[] Single(RigidBodyShape inner, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Placement(scale, out var center, out var turn);
        return [Place(inner, offset + Vector3.Transform(center, rotation), rotation * turn)];
    }

    RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!moved && !turned && !forceWrap) return shape;
        return new OwnedTransformed(shape, offset, JMatrix.CreateFromQuaternion(rotation));
    }

    /// <summary>Moves the existing shape to a new pose in its body, without new shapes; false when it has to be rebuilt.</summary>
    internal bool MoveInPlace(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (shapes.Length != 1 || shapes[0] is not OwnedTransformed ot || !Placement(scale, out var center, out var turn)) return false;
        ot.Translation = offset + Vector3.Transform(center, rotation);
        ot.Transformation = JMatrix.CreateFromQuaternion(rotation * turn);
        shapesOffset = offset; shapesTurn = rotation;
        return true;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
