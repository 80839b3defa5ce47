/*
 * Checks the geometry of the built-in meshes and the rules Mesh enforces on data given to it. The
 * theories run over shape names, which Make turns into a mesh and its expected size; the Check
 * helpers then test indexing, winding and bounds for closed and flat shapes alike. Closed shapes
 * must also have outward normals, and flat ones must lie at Y 0 facing up. The remaining tests pin
 * single facts such as vertex counts, ribbon width, refused input and a renderer's bounds in the
 * world.
 */
using Engine.Rendering;

namespace Engine.Tests;

public class RenderingMeshTests
{
    /// <summary>
    /// Every name here and in Flat needs an arm in Make, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Closed => new() { "box", "sphere0", "sphere1", "sphere2", "capsule", "cylinder" };
    public static TheoryData<string> Flat => new() { "plane", "disc", "ring", "sector", "wedge", "ribbon" };

    /// <summary>
    /// Runs straight, turns diagonally and turns again, so the ribbon is tested at bends as well as
    /// at its ends.
    /// </summary>
    static readonly Vector3[] RibbonPath = { new(0, 0, 0), new(0, 0, 4), new(3, 0, 7), new(8, 0, 7) };

    /// <summary>
    /// Pairs each shape with the size its bounds should have; a zero size tells CheckBounds to skip
    /// that comparison. For the sector from -45 to 45 degrees with radii 1 and 3, the width is 2 *
    /// 3 * sin 45° = 4.24, and the depth runs from the inner corners at cos 45° = 0.71 out to 3,
    /// which is 2.29.
    /// </summary>
    static (Mesh mesh, Vector3 size) Make(string name) => name switch
    {
        "box" => (Meshes.Box(new Vector3(2, 3, 4)), new Vector3(2, 3, 4)),
        "sphere0" => (Meshes.Sphere(1.5f, 0), Vector3.Zero), // the icosahedron's corners miss the axes
        "sphere1" => (Meshes.Sphere(1.5f, 1), new Vector3(3)),
        "sphere2" => (Meshes.Sphere(1.5f, 2), new Vector3(3)),
        "capsule" => (Meshes.Capsule(0.5f, 3f, 12, 3), new Vector3(1, 3, 1)),
        "cylinder" => (Meshes.Cylinder(1f, 2f, 12), new Vector3(2, 2, 2)),
        "plane" => (Meshes.Plane(6, 4, 3), new Vector3(6, 0, 4)),
        "disc" => (Meshes.Disc(2f, 16), new Vector3(4, 0, 4)),
        "ring" => (Meshes.Ring(1f, 2f, 16), new Vector3(4, 0, 4)),
        "sector" => (Meshes.Sector(1f, 3f, -45f, 45f, 8), new Vector3(2 * 3 * MathF.Sin(MathF.PI / 4), 0, 3 - MathF.Cos(MathF.PI / 4))),
        "wedge" => (Meshes.Sector(0f, 2f, 0f, 90f, 8), new Vector3(2, 0, 2)),
        "ribbon" => (Meshes.Ribbon(RibbonPath, 1f), Vector3.Zero),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Requires whole triangles, indices in range, a normal per vertex, and neither duplicate nor
    /// unused vertices.
    /// </summary>
    static void CheckIndexedAndWelded(Mesh m)
    {
        var tris = m.Triangles;
        Assert.True(tris.Length > 0 && tris.Length % 3 == 0);
        Assert.All(tris, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.True(m.VertexCount < tris.Length, $"{m}: vertices are shared between triangles");
        // Welded: no two vertices with the same position and normal.
        var seen = new HashSet<(int, int, int, int, int, int)>();
        for (int i = 0; i < m.VertexCount; i++)
        {
            // Rounding to thousandths for positions and hundredths for normals makes nearly equal
            // vertices collide in the set. Vertices at one position with different normals stay
            // distinct, as hard edges need.
            var p = m.Vertices[i] * 1000f; var n = m.Normals[i] * 100f;
            Assert.True(seen.Add(((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z), (int)MathF.Round(n.X), (int)MathF.Round(n.Y), (int)MathF.Round(n.Z))),
                $"{m}: vertex {i} duplicates another");
        }
        // Every vertex is used.
        var used = new bool[m.VertexCount];
        foreach (int i in tris) used[i] = true;
        Assert.All(used, Assert.True);
    }

    /// <summary>
    /// The cross product of two edges gives the side a triangle faces, and its length is near zero
    /// when the corners fall on a line. Comparing it with the sum of the corner normals lets smooth
    /// shapes pass, where no single normal matches the face exactly.
    /// </summary>
    static void CheckWindingMatchesNormals(Mesh m)
    {
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 1e-12f, $"{m}: triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{m}: triangle {i / 3} faces against its normals");
        }
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
    }

    static void CheckBounds(Mesh m, Vector3 size)
    {
        // Aggregate without a seed throws on an empty sequence, so the mesh must have vertices;
        // CheckIndexedAndWelded runs first and ensures that.
        var min = m.Vertices.Aggregate(Vector3.Min); var max = m.Vertices.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(min, m.Bounds.Min) < 1e-4f && Vector3.Distance(max, m.Bounds.Max) < 1e-4f, $"{m}: bounds {m.Bounds} but vertices span {min}..{max}");
        if (size != Vector3.Zero) Assert.True(Vector3.Distance(size, m.Bounds.Size) < 0.02f, $"{m}: size {m.Bounds.Size}, expected {size}");
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_meshes_are_indexed_welded_outward_and_bounded(string name)
    {
        var (m, size) = Make(name);
        CheckIndexedAndWelded(m);
        CheckWindingMatchesNormals(m);
        CheckBounds(m, size);
        // Comparing normals with the direction from the centre works because these shapes are
        // convex; a hollow or bent shape could fail it with correct normals.
        var c = m.Bounds.Center;
        for (int i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i] - c) > 0, $"{m}: normal {i} points inward");
        // Closed: every edge is shared by exactly two triangles, once each way (the cap seams excepted, which reuse positions).
        if (name.StartsWith("sphere"))
        {
            // Used as a set of directed edges: triangle (0, 1, 2) adds (0, 1), (1, 2) and (2, 0).
            // A neighbour with the same winding walks the shared edge the other way, so a missing
            // reverse means a hole or a flipped triangle.
            var edges = new Dictionary<(int, int), int>();
            var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
                for (int k = 0; k < 3; k++) edges[(t[i + k], t[i + (k + 1) % 3])] = 1;
            Assert.All(edges.Keys, e => Assert.True(edges.ContainsKey((e.Item2, e.Item1)), $"edge {e} has no twin"));
        }
    }

    [Theory]
    [MemberData(nameof(Flat))]
    public void Flat_meshes_lie_in_xz_facing_up(string name)
    {
        var (m, size) = Make(name);
        CheckIndexedAndWelded(m);
        CheckWindingMatchesNormals(m);
        CheckBounds(m, size);
        Assert.All(m.Normals, n => Assert.True(Vector3.Distance(Vec.Up, n) < 1e-5f));
        Assert.All(m.Vertices, p => Assert.Equal(0f, p.Y, 5));
    }

    [Fact]
    public void Sphere_counts_match_the_low_poly_budget()
    {
        var s = Meshes.Sphere(0.5f, 1);
        // An icosahedron has 12 corners, 30 edges and 20 faces. One subdivision adds a vertex per
        // edge, 12 + 30 = 42, and splits each face in four, 20 * 4 = 80.
        Assert.Equal(42, s.VertexCount);
        Assert.Equal(80, s.TriangleCount);
        Assert.All(s.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
    }

    [Fact]
    public void Sector_stays_between_its_angles_and_radii()
    {
        // The range stays clear of 180 degrees, where Atan2 jumps to negative values and the
        // comparison below would break.
        var m = Meshes.Sector(1f, 3f, 30f, 120f, 6);
        foreach (var v in m.Vertices)
        {
            float r = new Vector2(v.X, v.Z).Length();
            Assert.InRange(r, 0.999f, 3.001f);
            // Degrees from +Z toward +X.
            float a = MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
            Assert.InRange(a, 29.9f, 120.1f);
        }
    }

    [Fact]
    public void Ribbon_has_the_given_width_along_the_path()
    {
        var m = Meshes.Ribbon(RibbonPath, 1.5f);
        Assert.Equal(RibbonPath.Length * 2, m.VertexCount);
        for (int i = 0; i < RibbonPath.Length; i++)
        {
            // Each path point yields two neighbouring vertices, one per side, so point i owns 2i
            // and 2i + 1. Their midpoint must be the path point, and their distance the plain
            // width even at a bend.
            var l = m.Vertices[2 * i]; var r = m.Vertices[2 * i + 1];
            Assert.Equal(1.5f, Vector3.Distance(l, r), 3);
            Assert.True(Vector3.Distance((l + r) * 0.5f, RibbonPath[i]) < 1e-4f);
        }
        // A single point gives no direction to widen across, so the result is an empty mesh rather
        // than an error.
        Assert.Equal(0, Meshes.Ribbon(new[] { Vector3.Zero }, 1f).VertexCount);
    }

    [Fact]
    public void Bad_mesh_data_is_refused_with_its_reason()
    {
        var m = new Mesh("Test");
        var ex = Assert.Throws<ArgumentException>(() => m.Vertices = new Vector3[Mesh.MaxVertices + 1]);
        Assert.Contains("65535", ex.Message);
        // Vertices come first because triangle indices are checked against them: with three, index
        // 3 is one too far. Two indices make no whole triangle, and submesh 1 does not exist until
        // SubMeshCount is raised.
        m.Vertices = new Vector3[3];
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(new[] { 0, 1, 2 }, 1));
        int v = m.Version;
        m.SubMeshCount = 2;
        m.SetTriangles(new[] { 0, 1, 2 }, 1);
        Assert.True(m.Version > v);
        Assert.Equal(1, m.TriangleCount);
    }

    [Fact]
    public void Recalculated_normals_follow_the_winding()
    {
        // Forward cross Right is (0, 0, 1) x (1, 0, 0) = (0, 1, 0), so this order of corners faces
        // up.
        var m = new Mesh { Vertices = new[] { Vector3.Zero, Vec.Forward, Vec.Right } };
        m.Triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        // The front is the side cross(b - a, c - a) points to: here up.
        Assert.All(m.Normals, n => Assert.True(Vector3.Distance(Vec.Up, n) < 1e-5f, $"{n}"));
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        // Scene objects need a host to live in, and this is the one test here that creates them.
        using var host = EngineHost.CreateHeadless();
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        o.Transform.Rotation = Quat.Euler(new Vector3(0, 90, 0));
        var r = o.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(1, 1, 3)), new Material());
        // Scaled to 2 x 1 x 3, then turned a quarter: 3 wide in X, 2 deep in Z.
        Assert.True(Vector3.Distance(new Vector3(3, 1, 2), r.Bounds.Size) < 1e-4f, $"{r.Bounds}");
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), r.Bounds.Center) < 1e-4f);
    }
}
