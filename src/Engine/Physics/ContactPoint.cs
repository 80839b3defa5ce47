namespace Engine.Physics;

/// <summary>One point of a contact between two solid colliders.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point; Normal = normal; Separation = separation; ThisCollider = thisCollider; OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }
    /// <summary>Points away from the other collider, toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Negative while the shapes overlap.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}
