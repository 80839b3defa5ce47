/*
 * Jitter's own shape classes, each extended with a reference back to its collider. Once
 * AddCollider has set Owner, filters and queries cast the proxy the tree hands them and read the
 * collider straight off it.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Lets the world find a shape's collider without a lookup table.</summary>
internal interface IOwnedShape
{
    /// <summary>
    /// Starts null despite its type; AddCollider sets it before AddShape.
    /// </summary>
    Collider Owner { get; set; }
}

internal sealed class OwnedBox(JVector size) : BoxShape(size), IOwnedShape { public Collider Owner { get; set; } = null!; }
internal sealed class OwnedSphere(float radius) : SphereShape(radius), IOwnedShape { public Collider Owner { get; set; } = null!; }
internal sealed class OwnedCapsule(float radius, float length) : CapsuleShape(radius, length), IOwnedShape { public Collider Owner { get; set; } = null!; }
internal sealed class OwnedTriangle(TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape { public Collider Owner { get; set; } = null!; }
internal sealed class OwnedTransformed(RigidBodyShape inner, JVector offset, JMatrix rotation) : TransformedShape(inner, offset, rotation), IOwnedShape
{
    public Collider Owner { get; set; } = null!;
}
