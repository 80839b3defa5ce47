/*
 * Supplies the physics engine with a sphere shape; giving the radius or centre a different value
 * triggers a rebuild, an equal one does nothing.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    Vector3 center;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Rebuild(); } }
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Rebuild(); } }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // Signs are dropped: scale (1, 2, -3) gives k = 3, so radius 0.5 becomes 1.5. A zero scale
        // still yields radius 1e-4.
        float k = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return Single(new OwnedSphere(MathF.Max(1e-4f, radius * k)), offset, rotation, scale);
    }

    internal override bool Placement(Vector3 scale, out Vector3 at, out Quaternion turn)
    {
        at = center * scale; turn = Quaternion.Identity;
        return true;
    }
}
