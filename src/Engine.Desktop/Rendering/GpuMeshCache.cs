using Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>An engine mesh on the GPU: one indexed raylib mesh per sub-mesh, uploaded once per version.</summary>
sealed class GpuMesh
{
    public RlMesh[] Parts = Array.Empty<RlMesh>();
    public int[] PartTriangles = Array.Empty<int>();
    public int Version = -1;
    public bool HasColors;
    public int Index;
    public int LastUsed;
}

/// <summary>Uploads engine meshes on first use and again when they change; frees them with the renderer.</summary>
sealed class GpuMeshCache : IDisposable
{
    readonly Dictionary<Mesh, GpuMesh> map = new(ReferenceEqualityComparer.Instance);
    int next;

    public int Count => map.Count;

    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (!map.TryGetValue(mesh, out var g)) { g = new GpuMesh { Index = next++ }; map[mesh] = g; }
        if (g.Version != mesh.Version) Upload(mesh, g);
        g.LastUsed = frame;
        return g;
    }

    readonly List<Mesh> stale = new();

    /// <summary>Frees meshes not drawn since <paramref name="before"/> (meshes made at run time and dropped would pile up otherwise).</summary>
    public int Evict(int before, Action<GpuMesh> onEvict)
    {
        stale.Clear();
        foreach (var kv in map) if (kv.Value.LastUsed < before) stale.Add(kv.Key);
        foreach (var m in stale)
        {
            var g = map[m];
            onEvict(g);
            Unload(g);
            map.Remove(m);
        }
        return stale.Count;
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
    }

    public void Dispose()
    {
        foreach (var g in map.Values) Unload(g);
        map.Clear();
    }
}
