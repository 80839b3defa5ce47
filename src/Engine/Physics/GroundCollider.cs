using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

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
