namespace Engine.Rendering;

/// <summary>
/// An indexed triangle mesh with shared vertices: positions, normals, optional per-vertex colours and one
/// triangle list per sub-mesh (one per material slot). A triangle's front is the side its normal
/// cross(b - a, c - a) points to. At most 65,535 vertices, so indices fit 16 bits on the GPU.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Color[]? colors;
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    int version;

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    /// <summary>Grows on every change; the renderer re-uploads when it moves.</summary>
    public int Version => version;
    public Bounds Bounds { get; set; }
    /// <summary>
    /// A cheaper look of the same thing (fewer triangles, fewer parts) drawn from <see cref="FarDetailDistance"/>
    /// on; its sub-meshes use the same material slots, a slot it lacks is not drawn. It may have a far detail of
    /// its own, further out. Null: always this mesh.
    /// </summary>
    public Mesh? FarDetail { get; set; }
    /// <summary>Distance from the camera, in world units, from which <see cref="FarDetail"/> is drawn.</summary>
    public float FarDetailDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The mesh to draw seen from <paramref name="distance"/>: this one, or its far detail from its distance on, and so on.</summary>
    public Mesh DetailAt(float distance)
    {
        var m = this;
        // a few steps at most, however the details were linked
        for (int i = 0; i < MaxDetailSteps && m.FarDetail != null && distance >= m.FarDetailDistance; i++) m = m.FarDetail;
        return m;
    }

    /// <summary>How many far details down <see cref="DetailAt"/> goes at most.</summary>
    public const int MaxDetailSteps = 4;
    public int VertexCount => vertices.Length;
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh has at least one sub-mesh.");
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            version++;
        }
    }
    public int TriangleCount { get { int n = 0; foreach (var s in subMeshes) n += s.Length / 3; return n; } }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices)
                throw new ArgumentException($"Mesh '{Name}': {value.Length} vertices, at most {MaxVertices} are allowed.", nameof(value));
            vertices = value;
            version++;
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { ArgumentNullException.ThrowIfNull(value); normals = value; version++; }
    }

    /// <summary>Per-vertex colours multiplied into the material colour; null: none.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; version++; }
    }

    /// <summary>The triangles of sub-mesh 0; setting replaces the whole mesh's triangles with one list.</summary>
    public int[] Triangles
    {
        get => subMeshes[0];
        set { SubMeshCount = 1; SetTriangles(value, 0); }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if ((uint)subMesh >= (uint)subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {subMeshes.Count} sub-meshes.");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': a triangle list needs a multiple of 3 indices, got {triangles.Length}.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {triangles[i]} at {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        subMeshes[subMesh] = triangles;
        version++;
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkModified() => version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted normals of the shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
            for (int i = 0; i < tris.Length; i += 3)
            {
                var a = vertices[tris[i]]; var b = vertices[tris[i + 1]]; var c = vertices[tris[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vec.Up;
        normals = n;
        version++;
    }

    /// <summary>A copy that shares no arrays with this mesh.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name) { vertices = (Vector3[])vertices.Clone(), normals = (Vector3[])normals.Clone(), colors = (Color[]?)colors?.Clone(), Bounds = Bounds };
        m.subMeshes.Clear();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        return m;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
