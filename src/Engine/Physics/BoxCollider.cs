/*
 * Builds one Jitter box from a size and centre; a changed value calls Rebuild, and Single asks
 * Placement where the box sits.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of the given full size around <see cref="Center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One, center;

    public Vector3 Size { get => size; set { if (size == value) return; size = value; Rebuild(); } }
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Rebuild(); } }

    /// <summary>
    /// Mirrored or flat sizes stay positive: (2, 0, 1) at scale (-1, 1, 1) gives (2, 0.0001, 1).
    /// </summary>
    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
        => Single(new OwnedBox(Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f))), offset, rotation, scale);

    internal override bool Placement(Vector3 scale, out Vector3 at, out Quaternion turn)
    {
        // Scale keeps its sign here, so a mirrored object mirrors its centre.
        at = center * scale; turn = Quaternion.Identity;
        return true;
    }
}
