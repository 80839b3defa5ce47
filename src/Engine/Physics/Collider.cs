using System.Runtime.CompilerServices;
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

    // What a set of shapes was made for: the geometry's version, whether it was wrapped, its pose in the body, its scale.
    readonly record struct ShapeKey(int Version, bool Wrapped, Vector3 Offset, Quaternion Turn, Vector3 Scale)
    {
        public static readonly ShapeKey None = new(-1, false, default, Quaternion.Identity, default);
    }

    int geometryVersion;
    ShapeKey shapesKey = ShapeKey.None;
    // The shapes of the last time in the world, kept for the next switch-on while nothing they were made from changed.
    RigidBodyShape[] spareShapes = Array.Empty<RigidBodyShape>();
    ShapeKey spareKey = ShapeKey.None;
    // the spare shapes were made ahead for a reserved tree: taking them stands for a fresh build's ids (see PrepareShapes)
    bool sparePremade;
    // The shapes of the pose before that: a collider whose body is switched off (a fallen monster) stays in the world
    // static, and goes back onto the body at its next life, so it goes between two poses and keeps a set for each.
    RigidBodyShape[] otherShapes = Array.Empty<RigidBodyShape>();
    ShapeKey otherKey = ShapeKey.None;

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
        var key = new ShapeKey(geometryVersion, forceWrap, offset, rotation, scale);
        RigidBodyShape[] made;
        if (spareKey == key)
        {
            made = spareShapes;
            if (sparePremade) StandInForFreshShapes(made);
        }
        else if (otherKey == key)
        {
            made = otherShapes;
            NumberAsFresh(made);
            otherShapes = spareShapes; otherKey = spareKey;
        }
        else
        {
            made = CreateShapes(offset, rotation, scale);
            if (spareShapes.Length > 0) { otherShapes = spareShapes; otherKey = spareKey; }
        }
        spareShapes = Array.Empty<RigidBodyShape>();
        spareKey = ShapeKey.None;
        sparePremade = false;
        shapesKey = key;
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
        spareKey = new ShapeKey(geometryVersion, false, Vector3.Zero, Quaternion.Identity, scale);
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

    // Shapes kept from an earlier pose take the numbers a fresh build would draw now, in the order it draws them (a
    // wrapped shape's inner shape first), so contacts pair and order exactly as with fresh shapes.
    static void NumberAsFresh(RigidBodyShape[] made)
    {
        for (int i = 0; i < made.Length; i++)
        {
            if (made[i] is OwnedTransformed t) ShapeNumber(t.OriginalShape) = Jitter2.World.RequestId();
            ShapeNumber(made[i]) = Jitter2.World.RequestId();
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    static extern ref ulong ShapeNumber(Shape shape);

    /// <summary>The shapes leave the world; they are kept for the next switch-on.</summary>
    internal void KeepShapes()
    {
        sparePremade = false;
        spareShapes = shapes;
        spareKey = shapesKey;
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
        shapesKey = shapesKey with { Offset = offset, Turn = rotation };
        return true;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
