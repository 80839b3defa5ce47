using Engine.Physics;
using Engine.Rendering;

namespace DorivIriver.Core;

/// <summary>Re-centres meshes on their vertex mass or bounds, and object pivots on their mesh.</summary>
public static class MeshUtilities
{
    /// <summary>Moves the vertices so their mean sits at the origin; <paramref name="center"/> is the mean removed.</summary>
    public static void CentralizeMeshByMass(Mesh mesh, out Vector3 center)
    {
        var verts = mesh.Vertices;
        center = Vector3.Zero;
        if (verts.Length == 0) return;
        var sum = Vector3.Zero;
        foreach (var v in verts) sum += v;
        center = sum / verts.Length;
        Shift(mesh, center);
    }

    /// <summary>Moves the vertices so the centre of the mesh's current bounds sits at the origin.</summary>
    public static void CentralizeMeshByBounds(Mesh mesh, out Vector3 center)
    {
        center = mesh.Bounds.Center;
        Shift(mesh, center);
    }

    static void Shift(Mesh mesh, Vector3 by)
    {
        var verts = (Vector3[])mesh.Vertices.Clone();
        for (int i = 0; i < verts.Length; i++) verts[i] -= by;
        mesh.Vertices = verts;
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// Moves the object's pivot to the centre of its mesh's bounds without moving the mesh in the world; the mesh is
    /// copied first, so other objects sharing it are untouched. <paramref name="offsetDir"/> is the object's world shift.
    /// </summary>
    public static void CentralizeObjectPivot(SceneObject obj, out Vector3 offsetDir)
    {
        offsetDir = Vector3.Zero;
        var filter = obj.GetComponent<MeshRenderer>();
        if (filter?.Mesh == null) return;
        var mesh = filter.Mesh.Clone();
        filter.Mesh = mesh;
        CentralizeMeshByBounds(mesh, out var c);
        var t = filter.Transform;
        offsetDir = t.TransformPoint(c) - t.Position;
        t.Position += offsetDir;
        var meshCollider = obj.GetComponent<GroundCollider>();
        if (meshCollider != null && meshCollider.IsMesh) meshCollider.SetMesh(mesh.Vertices, AllTriangles(mesh));
    }

    static int[] AllTriangles(Mesh mesh)
    {
        if (mesh.SubMeshCount == 1) return mesh.Triangles;
        var all = new List<int>();
        for (int i = 0; i < mesh.SubMeshCount; i++) all.AddRange(mesh.GetTriangles(i));
        return all.ToArray();
    }
}
