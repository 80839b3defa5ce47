using System.Runtime.CompilerServices;
using Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes on first use (or ahead of it) and again when they change; frees a mesh's upload once the mesh
/// itself is gone, and all of them with the renderer. A mesh still alive stays uploaded however long it goes unseen:
/// pooled shots and effects come back, and uploading them again mid-fight would allocate and stall.
/// </summary>
sealed class GpuMeshCache : IDisposable
{
    readonly ConditionalWeakTable<Mesh, GpuMesh> map = new();
    readonly ConditionalWeakTable<Mesh, GpuMesh> faceted = new();
    readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> held = new();
    int next;

    public int Count => held.Count;

    /// <summary>The mesh on the GPU; <paramref name="flat"/>: its faceted copy, lit a face at a time.</summary>
    public GpuMesh Get(Mesh mesh, bool flat = false)
    {
        var m = flat ? faceted : map;
        if (!m.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh { Index = next++ };
            m.Add(mesh, g);
            held.Add((new WeakReference<Mesh>(mesh), g));
        }
        if (g.Version != mesh.Version) { if (flat) UploadFaceted(mesh, g); else Upload(mesh, g); }
        return g;
    }

    /// <summary>Frees the uploads of meshes that are gone (made at run time and dropped, they would pile up otherwise).</summary>
    public int Evict(Action<GpuMesh> onEvict)
    {
        int freed = 0;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Mesh.TryGetTarget(out _)) continue;
            var g = held[i].Gpu;
            onEvict(g);
            Unload(g);
            held[i] = held[^1];
            held.RemoveAt(held.Count - 1);
            freed++;
        }
        return freed;
    }

    /// <summary>Each triangle on its own three vertices with the face's normal, turned the way the mesh's own normals face.</summary>
    static unsafe void UploadFaceted(Mesh mesh, GpuMesh g)
    {
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var cols = mesh.Colors;
        bool hasNormals = norms.Length == verts.Length;
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) total = Math.Max(total, mesh.GetTriangles(s).Length);
        // a part past 16-bit indices stays welded, lit smoothly
        if (total > ushort.MaxValue) { Upload(mesh, g); return; }
        Unload(g);
        g.HasColors = cols != null && cols.Length == verts.Length;
        g.Parts = new RlMesh[mesh.SubMeshCount];
        g.PartTriangles = new int[mesh.SubMeshCount];
        g.Corners = new CornerList?[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length < 3) continue;
            int n = tris.Length / 3 * 3;
            var rm = new RlMesh(n, n / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocIndices();
            var pv = rm.VerticesAs<Vector3>();
            var pn = rm.NormalsAs<Vector3>();
            var pi = rm.IndicesAs<ushort>();
            Span<Raylib_cs.Color> pc = default;
            if (g.HasColors) { rm.AllocColors(); pc = rm.ColorsAs<Raylib_cs.Color>(); }
            for (int k = 0; k < n; k += 3)
            {
                int i0 = tris[k], i1 = tris[k + 1], i2 = tris[k + 2];
                var a = verts[i0]; var b = verts[i1]; var c = verts[i2];
                var face = Vector3.Cross(b - a, c - a);
                var along = hasNormals ? norms[i0] + norms[i1] + norms[i2] : face;
                float len = face.Length();
                face = len > 1e-12f ? face / len : (hasNormals ? Vector3.Normalize(along + new Vector3(0f, 1e-6f, 0f)) : Vec.Up);
                if (Vector3.Dot(face, along) < 0f) face = -face;
                pv[k] = a; pv[k + 1] = b; pv[k + 2] = c;
                pn[k] = pn[k + 1] = pn[k + 2] = face;
                pi[k] = (ushort)k; pi[k + 1] = (ushort)(k + 1); pi[k + 2] = (ushort)(k + 2);
                if (g.HasColors)
                {
                    for (int q = 0; q < 3; q++)
                    {
                        Color32 col = cols![tris[k + q]];
                        pc[k + q] = new Raylib_cs.Color(col.R, col.G, col.B, col.A);
                    }
                }
            }
            if (!g.HasColors && n <= CornerList.MaxCorners) g.Corners[s] = new CornerList(pv.ToArray(), pn.ToArray());
            Raylib_cs.Raylib.UploadMesh(ref rm, false);
            g.Parts[s] = rm;
            g.PartTriangles[s] = n / 3;
        }
        g.Version = mesh.Version;
    }

    static unsafe void Upload(Mesh mesh, GpuMesh g)
    {
        Unload(g);
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var cols = mesh.Colors;
        bool hasNormals = norms.Length == verts.Length;
        g.HasColors = cols != null && cols.Length == verts.Length;
        g.Parts = new RlMesh[mesh.SubMeshCount];
        g.PartTriangles = new int[mesh.SubMeshCount];
        g.Corners = new CornerList?[mesh.SubMeshCount];
        var remap = new int[verts.Length];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            // Each part holds only the vertices it uses, so a sub-mesh draws on its own.
            Array.Fill(remap, -1);
            var used = new List<int>();
            foreach (int i in tris) if (remap[i] < 0) { remap[i] = used.Count; used.Add(i); }
            var rm = new RlMesh(used.Count, tris.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocIndices();
            var pv = rm.VerticesAs<Vector3>();
            var pn = rm.NormalsAs<Vector3>();
            for (int k = 0; k < used.Count; k++)
            {
                pv[k] = verts[used[k]];
                pn[k] = hasNormals ? norms[used[k]] : Vec.Up;
            }
            if (g.HasColors)
            {
                rm.AllocColors();
                var pc = rm.ColorsAs<Raylib_cs.Color>();
                for (int k = 0; k < used.Count; k++)
                {
                    Color32 c = cols![used[k]];
                    pc[k] = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
                }
            }
            var pi = rm.IndicesAs<ushort>();
            for (int k = 0; k < tris.Length; k++) pi[k] = (ushort)remap[tris[k]];
            int corners = tris.Length / 3 * 3;
            if (!g.HasColors && corners > 0 && corners <= CornerList.MaxCorners)
            {
                var cp = new Vector3[corners];
                var cn = new Vector3[corners];
                for (int k = 0; k < corners; k++) { cp[k] = pv[pi[k]]; cn[k] = pn[pi[k]]; }
                g.Corners[s] = new CornerList(cp, cn);
            }
            Raylib_cs.Raylib.UploadMesh(ref rm, false);
            g.Parts[s] = rm;
            g.PartTriangles[s] = tris.Length / 3;
        }
        g.Version = mesh.Version;
    }

    static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) if (p.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(p);
        g.Parts = Array.Empty<RlMesh>();
        g.Corners = Array.Empty<CornerList?>();
    }

    public void Dispose()
    {
        foreach (var (_, g) in held) Unload(g);
        held.Clear();
        map.Clear();
        faceted.Clear();
    }
}
