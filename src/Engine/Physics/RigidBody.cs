using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts the object's colliders (on it and below it) under physics. Dynamic bodies fall and are pushed; kinematic bodies
/// move only toward <see cref="MovePosition"/>/<see cref="MoveRotation"/> targets (or when code moves the transform) and push dynamic ones.
/// </summary>
public sealed class RigidBody : Behaviour
{
    bool isKinematic, useGravity = true;
    float mass = 1f;
    RigidbodyConstraints constraints;
    Vector3 pendingVelocity, pendingAngular;

    internal PhysicsWorld? world;
    internal Jitter2.Dynamics.RigidBody? jbody;
    internal int syncedVersion = -1;
    internal bool hasMoveTarget, hasRotateTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget = Quaternion.Identity;
    internal bool drivenLinear, drivenAngular;
    internal Vector3 preStepVelocity;
    // sized when built: a reserved shot's first switch-on grows nothing
    internal readonly List<Collider> attached = new(2);
    internal int childColliders;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (jbody == null) return;
            world!.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (jbody != null) jbody.AffectedByGravity = value; }
    }

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive finite number.");
            mass = value;
            world?.ApplyMass(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (jbody != null) jbody.AllowedMotion = ToAxes(value); }
    }

    public Vector3 Velocity
    {
        get => jbody != null ? (Vector3)jbody.Velocity : pendingVelocity;
        set
        {
            if (jbody == null) { pendingVelocity = value; return; }
            jbody.Velocity = value;
            if (value != Vector3.Zero && !jbody.IsActive) jbody.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => jbody != null ? (Vector3)jbody.AngularVelocity : pendingAngular;
        set
        {
            if (jbody == null) { pendingAngular = value; return; }
            jbody.AngularVelocity = value;
            if (value != Vector3.Zero && !jbody.IsActive) jbody.SetActivationState(true);
        }
    }

    /// <summary>The body's position in the simulation (the transform's once synced).</summary>
    public Vector3 Position => jbody != null ? (Vector3)jbody.Position : Transform.Position;
    public Quaternion Rotation => jbody != null ? (Quaternion)jbody.Orientation : Transform.Rotation;

    public bool IsSleeping => jbody != null && !jbody.IsActive;
    public void Sleep() { if (jbody != null && !isKinematic) jbody.SetActivationState(false); }
    public void WakeUp() { jbody?.SetActivationState(true); }

    /// <summary>
    /// Kinematic: moves there during the next physics step, by velocity, pushing what is in the way.
    /// Dynamic: teleports there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic && jbody != null) { moveTarget = position; hasMoveTarget = true; return; }
        if (jbody != null) jbody.Position = position;
        Transform.Position = position;
        syncedVersion = Transform.Version;
    }

    /// <summary>Kinematic: turns there during the next physics step. Dynamic: turns there at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (isKinematic && jbody != null) { rotateTarget = rotation; hasRotateTarget = true; return; }
        if (jbody != null) jbody.Orientation = rotation;
        Transform.Rotation = rotation;
        syncedVersion = Transform.Version;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (jbody == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: { JVector f = force; jbody.AddForce(f, true); break; }
            case ForceMode.Acceleration: { JVector f = force * mass; jbody.AddForce(f, true); break; }
            case ForceMode.Impulse: Velocity = Velocity + force / mass; break;
            case ForceMode.VelocityChange: Velocity = Velocity + force; break;
        }
    }

    protected override void OnEnable() => SceneObject.Host.GetModule<PhysicsWorld>().AddBody(this);
    protected override void OnDisable() => world?.RemoveBody(this);

    internal void ApplySettings()
    {
        var b = jbody!;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToAxes(constraints);
        if (pendingVelocity != Vector3.Zero) { b.Velocity = pendingVelocity; pendingVelocity = default; }
        if (pendingAngular != Vector3.Zero) { b.AngularVelocity = pendingAngular; pendingAngular = default; }
    }

    /// <summary>A recycled body starts its next life at rest.</summary>
    internal void ForgetVelocity() { pendingVelocity = default; pendingAngular = default; }

    internal void KeepVelocity()
    {
        if (jbody == null) return;
        pendingVelocity = jbody.Velocity;
        pendingAngular = jbody.AngularVelocity;
    }

    static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
