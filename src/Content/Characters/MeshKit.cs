using Engine.Rendering;

namespace Content.Characters;

/// <summary>Bakes placed primitives into one mesh, so a body part is one object however many shapes it has.</summary>
public static class MeshKit
{
    public static Mesh Combine(string name, params MeshPiece[] pieces)
    {
        int slots = 1;
        foreach (var p in pieces) slots = Math.Max(slots, p.Slot + 1);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>[slots];
        for (int s = 0; s < slots; s++) tris[s] = new List<int>();
        foreach (var p in pieces)
        {
            var m = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            // A mirrored piece turns its triangles inside out unless the winding is flipped back.
            bool mirrored = p.Scale.X * p.Scale.Y * p.Scale.Z < 0;
            int baseIndex = verts.Count;
            var src = p.Mesh;
            for (int i = 0; i < src.VertexCount; i++)
            {
                verts.Add(Vector3.Transform(src.Vertices[i], m));
                var n = Vector3.TransformNormal(src.Normals[i], nm);
                norms.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vec.Up);
            }
            for (int sm = 0; sm < src.SubMeshCount; sm++)
            {
                var t = src.GetTriangles(sm);
                for (int i = 0; i < t.Length; i += 3)
                {
                    tris[p.Slot].Add(baseIndex + t[i]);
                    tris[p.Slot].Add(baseIndex + (mirrored ? t[i + 2] : t[i + 1]));
                    tris[p.Slot].Add(baseIndex + (mirrored ? t[i + 1] : t[i + 2]));
                }
            }
        }
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), Normals = norms.ToArray() };
        mesh.SubMeshCount = slots;
        for (int s = 0; s < slots; s++) mesh.SetTriangles(tris[s].ToArray(), s);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A box between two heights, centred on the other axes, for limbs hanging down from their joint.</summary>
    public static MeshPiece Hanging(Mesh mesh, float length, float offsetZ = 0f, int slot = 0)
        => new(mesh, new Vector3(0, -length * 0.5f, offsetZ), slot);
}
