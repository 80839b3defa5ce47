using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>The axis a capsule's length runs along, in the object's frame.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule of total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;
    Vector3 center;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Rebuild(); } }
    public float Height { get => height; set { if (height == value) return; height = value; Rebuild(); } }
    public CapsuleDirection Direction { get => direction; set { if (direction == value) return; direction = value; Rebuild(); } }
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Rebuild(); } }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along, across;
        switch (direction)
        {
            case CapsuleDirection.X: along = a.X; across = MathF.Max(a.Y, a.Z); break;
            case CapsuleDirection.Z: along = a.Z; across = MathF.Max(a.X, a.Y); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); break;
        }
        float r = MathF.Max(1e-4f, radius * across);
        // the straight part; a height shorter than the diameter leaves a sphere
        float length = MathF.Max(0f, height * along - 2f * r);
        RigidBodyShape shape = length > 1e-4f ? new OwnedCapsule(r, length) : new OwnedSphere(r);
        return Single(shape, offset, rotation, scale);
    }

    // Jitter's capsule runs along its local Y
    internal override bool Placement(Vector3 scale, out Vector3 at, out Quaternion turn)
    {
        at = center * scale;
        turn = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        return true;
    }
}
