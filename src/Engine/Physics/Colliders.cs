using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A box of the given full size around <see cref="Center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One, center;

    public Vector3 Size { get => size; set { if (size == value) return; size = value; Rebuild(); } }
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Rebuild(); } }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
        => Single(new OwnedBox(Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f))), offset, rotation, scale);

    internal override bool Placement(Vector3 scale, out Vector3 at, out Quaternion turn)
    {
        at = center * scale; turn = Quaternion.Identity;
        return true;
    }
}

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    Vector3 center;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Rebuild(); } }
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Rebuild(); } }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        float k = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return Single(new OwnedSphere(MathF.Max(1e-4f, radius * k)), offset, rotation, scale);
    }

    internal override bool Placement(Vector3 scale, out Vector3 at, out Quaternion turn)
    {
        at = center * scale; turn = Quaternion.Identity;
        return true;
    }
}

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

/// <summary>
/// Static ground: by default a flat slab whose top face lies at the object's position (a plane for any practical
/// purpose); or a triangle mesh given by <see cref="SetMesh"/> in the object's frame. Meant for colliders without a body.
/// </summary>
public sealed class GroundCollider : Collider
{
    Vector2 planeSize = new(2000f, 2000f);
    Vector3[]? vertices;
    int[]? indices;

    /// <summary>Width (X) and depth (Z) of the plane slab.</summary>
    public Vector2 PlaneSize { get => planeSize; set { if (planeSize == value) return; planeSize = value; Rebuild(); } }

    public bool IsMesh => vertices != null;

    /// <summary>Uses the triangles (three indices each) as the ground. The arrays are copied.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of three indices; got {triangleIndices.Length}.", nameof(triangleIndices));
        for (int i = 0; i < triangleIndices.Length; i++)
            if ((uint)triangleIndices[i] >= (uint)meshVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), $"Index {triangleIndices[i]} at {i} is outside the {meshVertices.Length} vertices.");
        vertices = (Vector3[])meshVertices.Clone();
        indices = (int[])triangleIndices.Clone();
        Rebuild();
    }

    /// <summary>Back to the flat plane.</summary>
    public void ClearMesh() { vertices = null; indices = null; Rebuild(); }

    const float SlabThickness = 1f;

    // the slab hangs below the object, so its top face is the ground
    internal override bool Placement(Vector3 scale, out Vector3 at, out Quaternion turn)
    {
        at = new Vector3(0, -SlabThickness * 0.5f, 0); turn = Quaternion.Identity;
        return vertices == null;
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (vertices == null || indices == null)
            return Single(new OwnedBox(new JVector(planeSize.X * MathF.Abs(scale.X), SlabThickness, planeSize.Y * MathF.Abs(scale.Z))), offset, rotation, scale);
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = offset + Vector3.Transform(vertices[i] * scale, rotation);
        var mesh = new TriangleMesh(placed.AsSpan(), indices.AsSpan(), true);
        var list = new List<RigidBodyShape>(mesh.Indices.Length);
        for (int i = 0; i < mesh.Indices.Length; i++) list.Add(new OwnedTriangle(mesh, i));
        return list.ToArray();
    }
}
