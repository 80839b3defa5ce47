namespace Engine.Physics;

/// <summary>A contact between two solid colliders, reported to behaviours on both sides. Reused by the world: copy what you keep.</summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contacts = new ContactPoint[4];
    internal int contactCount;

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public RigidBody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>This side's velocity minus the other side's at the moment of the report.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount => contactCount;
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, contactCount);
    public ContactPoint GetContact(int index) => (uint)index < (uint)contactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Drops every reference to the colliders it reported.</summary>
    internal void Forget()
    {
        Array.Clear(contacts);
        contactCount = 0;
        Collider = null!;
        ThisCollider = null!;
    }
}
