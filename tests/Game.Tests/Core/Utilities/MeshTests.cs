/*
 * Builds walls around a box and recentres meshes, then checks the results against numbers worked
 * out by hand. The wall tests take a configured generator from Generator, run Generate and read
 * the walls back as children of its transform. The centring tests shift vertices by their mean or
 * by the bounds centre, and the last one also moves the object that owns the mesh. Tests that
 * create scene objects open a headless host first and hold it until they end.
 */
using DorivIriver.Core;
using Engine.Physics;
using Engine.Rendering;
using BoxFace = DorivIriver.Core.BoxBoundaryColliderGenerator.BoxFace;

namespace Game.Tests;

public class MeshTests
{
    /// <summary>
    /// Returns before Generate has run, so a test can still turn or scale the box or give it
    /// children. The caller must already hold a live host.
    /// </summary>
    static BoxBoundaryColliderGenerator Generator(BoxFace faces, bool overlap)
    {
        var gen = new SceneObject("bounds").AddComponent<BoxBoundaryColliderGenerator>();
        gen.FaceFlags = faces;
        gen.OverlapEdges = overlap;
        return gen;
    }

    [Theory]
    [InlineData(BoxFace.All, new[] { "XZ_Top", "XZ_Bottom", "XY_Top", "XY_Bottom", "YZ_Top", "YZ_Bottom" })]
    [InlineData(BoxFace.XZ_Top | BoxFace.XZ_Bottom, new[] { "XZ_Top", "XZ_Bottom" })]
    [InlineData(BoxFace.YZ_Bottom | BoxFace.XY_Top, new[] { "XY_Top", "YZ_Bottom" })]
    public void The_box_builds_one_named_wall_per_chosen_face_in_table_order(BoxFace faces, string[] names)
    {
        using var host = EngineHost.CreateHeadless();
        var gen = Generator(faces, overlap: true);
        // A child the generator did not make. Generate destroys it along with the old walls, so
        // nothing else can be kept under this transform.
        var stranger = new SceneObject("not a wall");
        stranger.Transform.SetParent(gen.Transform, false);
        gen.Generate();
        gen.Generate();                          // a second run replaces the walls
        // Child order is part of the check: the third case names YZ_Bottom first in its flags, yet
        // XY_Top must come first.
        Assert.Equal(names, Enumerable.Range(0, gen.Transform.ChildCount).Select(i => gen.Transform.GetChild(i).Name));
        Assert.True(stranger.IsDestroyed);
        gen.Clear();
        Assert.Equal(0, gen.Transform.ChildCount);
    }

    /// <summary>
    /// The wall's origin sits on the face, 10 / 2 = 5 from the middle, and its collider centre is
    /// half a thickness further out, so it fills 5 to 6 and its inner side is flush with the box.
    /// Overlap adds one thickness at both ends of the two long sides, 10 + 2 × 1 = 12, to close the
    /// corners; the thickness stays 1.
    /// </summary>
    [Theory]
    // name, overlap, size, centre, local position (defaults: 10 × 10 × 10, walls 1 thick)
    [InlineData("XZ_Top", false, 10f, 1f, 10f, 0f, 0.5f, 0f, 0f, 5f, 0f)]
    [InlineData("XZ_Top", true, 12f, 1f, 12f, 0f, 0.5f, 0f, 0f, 5f, 0f)]
    [InlineData("XZ_Bottom", true, 12f, 1f, 12f, 0f, -0.5f, 0f, 0f, -5f, 0f)]
    [InlineData("XY_Top", true, 12f, 12f, 1f, 0f, 0f, 0.5f, 0f, 0f, 5f)]
    [InlineData("YZ_Bottom", false, 1f, 10f, 10f, -0.5f, 0f, 0f, -5f, 0f, 0f)]
    public void Each_wall_lies_just_outside_the_inner_box(string name, bool overlap,
        float sx, float sy, float sz, float cx, float cy, float cz, float px, float py, float pz)
    {
        using var host = EngineHost.CreateHeadless();
        var gen = Generator(BoxFace.All, overlap);
        gen.Generate();
        var wall = Enumerable.Range(0, gen.Transform.ChildCount).Select(i => gen.Transform.GetChild(i)).Single(t => t.Name == name);
        var box = wall.SceneObject.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(sx, sy, sz), box.Size);
        Assert.Equal(new Vector3(cx, cy, cz), box.Center);
        Assert.Equal(new Vector3(px, py, pz), wall.LocalPosition);
    }

    [Fact]
    public void A_turned_and_scaled_box_keeps_its_walls_in_its_own_frame()
    {
        using var host = EngineHost.CreateHeadless();
        var gen = Generator(BoxFace.XZ_Top, overlap: false);
        // Set before Generate, so walls placed by world axes would end up with a local turn or
        // scale other than identity.
        gen.Transform.Rotation = Quat.Euler(0, 45, 0);
        gen.Transform.LocalScale = new Vector3(2, 2, 2);
        gen.Generate();
        var wall = gen.Transform.GetChild(0);
        Assert.Equal(Vector3.One, wall.LocalScale);
        Assert.Equal(Quaternion.Identity, wall.LocalRotation);
        Assert.Equal(10f, wall.Position.Y, 4);   // the top face of a box scaled to 20 units
    }

    static Mesh Cloud(params Vector3[] points) => new Mesh("cloud") { Vertices = points };

    [Fact]
    public void Centring_by_mass_removes_the_vertex_mean_and_by_bounds_the_bounds_centre()
    {
        // The mean is (0 + 2 + 1 + 1) / 4 = 1 on X, and likewise 2 and 3 on Y and Z. The bounds
        // centre is the same point, so both must read zero afterwards, which also shows that the
        // bounds follow the moved vertices.
        var mesh = Cloud(new(0, 0, 0), new(2, 4, 6), new(1, 2, 3), new(1, 2, 3));
        mesh.RecalculateBounds();
        MeshUtilities.CentralizeMeshByMass(mesh, out var center);
        Assert.Equal(new Vector3(1, 2, 3), center);
        var mean = mesh.Vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / mesh.VertexCount;
        Assert.Equal(Vector3.Zero, mean);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);

        // Three vertices at the origin pull the mean to (1, 0.5, 0) while the bounds centre stays
        // (2, 1, 0), so the two ways of centring cannot be confused.
        var lopsided = Cloud(new(0, 0, 0), new(0, 0, 0), new(0, 0, 0), new(4, 2, 0));
        lopsided.RecalculateBounds();
        MeshUtilities.CentralizeMeshByBounds(lopsided, out var c2);
        Assert.Equal(new Vector3(2, 1, 0), c2);
        Assert.Equal(new Vector3(-2, -1, 0), lopsided.Vertices[0]);

        // With no vertices a mean would divide by zero; the centre must come out as zero instead.
        var empty = new Mesh("empty");
        MeshUtilities.CentralizeMeshByMass(empty, out var c3);
        Assert.Equal(Vector3.Zero, c3);
    }

    [Fact]
    public void Centring_a_pivot_moves_the_object_but_not_its_mesh_in_the_world()
    {
        using var host = EngineHost.CreateHeadless();
        var bare = new SceneObject("bare");
        bare.Transform.Position = new Vector3(1, 1, 1);
        MeshUtilities.CentralizeObjectPivot(bare, out var none);
        Assert.Equal(Vector3.Zero, none);
        Assert.Equal(new Vector3(1, 1, 1), bare.Transform.Position);

        var shared = Meshes.Box(1f);
        var offCentre = shared.Clone();
        offCentre.Vertices = offCentre.Vertices.Select(v => v + new Vector3(3, 0, 0)).ToArray();
        offCentre.RecalculateBounds();
        var obj = new SceneObject("rock");
        obj.Transform.Position = new Vector3(0, 0, 10);
        obj.Transform.Rotation = Quat.Euler(0, 90, 0);
        var rend = obj.AddComponent<MeshRenderer>().Set(offCentre, new Material());
        // World positions are taken before the pivot moves and compared index by index later, so
        // the vertex order must survive too.
        var before = offCentre.Vertices.Select(v => obj.Transform.TransformPoint(v)).ToArray();
        var ground = obj.AddComponent<GroundCollider>();
        ground.SetMesh(offCentre.Vertices, offCentre.Triangles);

        MeshUtilities.CentralizeObjectPivot(obj, out var shift);
        // +3 on local X is world -Z after the turn
        Assert.True(Vector3.Distance(new Vector3(0, 0, -3), shift) < 1e-4f, $"shift {shift}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 7), obj.Transform.Position) < 1e-4f);
        // The renderer has to receive a separate mesh, or other users of the same one would shift
        // without their objects moving.
        Assert.NotSame(offCentre, rend.Mesh);
        Assert.Equal(3f, offCentre.Bounds.Center.X, 4);    // the original mesh is untouched
        var after = rend.Mesh!.Vertices.Select(v => obj.Transform.TransformPoint(v)).ToArray();
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-4f);
        Assert.True(ground.IsMesh);
    }
}
