namespace Engine.Physics;

/// <summary>One hit of a ray or sphere cast.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point; Normal = normal; Distance = distance; Collider = collider;
    }

    public Vector3 Point { get; }
    /// <summary>The surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal { get; }
    /// <summary>How far along the ray (for a sphere cast: how far the sphere's centre travelled).</summary>
    public float Distance { get; }
    public Collider Collider { get; }
    public RigidBody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
    public override string ToString() => $"hit {Collider?.Name} at {Point} ({Distance:0.###})";
}
