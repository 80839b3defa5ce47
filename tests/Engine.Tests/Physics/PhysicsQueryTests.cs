/*
 * Checks the static ray, sphere-cast and overlap queries of Physics against small scenes whose hit
 * distances can be worked out by hand. Each test first creates a headless host, then places
 * colliders, mostly through Box, and queries them without running a frame. Most casts run along +Z
 * from the origin, so a unit box centred at z is met at z − 0.5. The NonAlloc queries write into
 * the caller's array and return how many entries they filled.
 */
using Engine.Physics;

namespace Engine.Tests;

// inside Engine.*, the name Physics would mean the namespace
using Physics = Engine.Physics.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// Builds a cube of edge length size centred on the given point, so its faces lie size / 2 from
    /// the centre. It gets no RigidBody, which is why hits on it carry a null one.
    /// </summary>
    static BoxCollider Box(string name, Vector3 at, float size = 1f, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Layer = layer;
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(size);
        b.IsTrigger = trigger;
        return b;
    }

    [Fact]
    public void All_hits_come_nearest_first_and_a_short_buffer_keeps_the_nearest()
    {
        using var host = EngineHost.CreateHeadless();
        Box("far", new Vector3(0, 0, 9));
        Box("near", new Vector3(0, 0, 3));
        Box("mid", new Vector3(0, 0, 6));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Three boxes lie on the ray but there are only two slots, so the farthest has to be the
        // one dropped. The boxes are created out of order so that creation order can't pass for
        // distance order.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, two, 100f));
        Assert.Equal(new[] { "near", "mid" }, two.Select(h => h.Collider.Name));
        // The near box spans z 2.5 to 3.5: the ray enters at 2.5, and the normal there points back
        // at the caster.
        Assert.Equal(2.5f, two[0].Distance, 3);
        Assert.Equal(new Vector3(0, 0, 2.5f), two[0].Point);
        Assert.Equal(-1f, two[0].Normal.Z, 3);
        Assert.Equal(5.5f, two[1].Distance, 3);

        var all = new RaycastHit[20];
        Assert.Equal(3, Physics.RaycastNonAlloc(ray, all, 100f));
        Assert.Equal(new[] { "near", "mid", "far" }, all.Take(3).Select(h => h.Collider.Name));
        // the distance limit cuts the far end
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, all, 7f));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Same(hit.Collider.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100f));
        // A limit of 2 ends short of the nearest face at 2.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 2f));
    }

    [Fact]
    public void Default_mask_skips_ignore_raycast_and_masks_come_from_layer_names()
    {
        using var host = EngineHost.CreateHeadless();
        // engine-named layers only: layer names are shared by every host in the process
        Box("ghost", new Vector3(0, 0, 2), layer: Layers.IgnoreRaycast);
        Box("enemy", new Vector3(0, 0, 4), layer: Layers.NameToLayer("Water"));
        Box("wall", new Vector3(0, 0, 6));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Without a mask the ray passes through the ghost's face at 1.5 and stops at the enemy's
        // at 3.5.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("enemy", hit.Collider.Name);
        Assert.Equal(Physics.DefaultRaycastLayers, Layers.DefaultRaycastMask);

        Assert.True(Physics.Raycast(ray, out hit, 100f, Layers.GetMask("Default")));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.True(Physics.Raycast(ray, out hit, 100f, Layers.GetMask("Ignore Raycast")));
        Assert.Equal("ghost", hit.Collider.Name);
        // An unknown name selects none of the three boxes, rather than falling back to the default
        // layers.
        Assert.False(Physics.Raycast(ray, out _, 100f, Layers.GetMask("NoSuchLayer")));
        // Called with no names, MaskOf gives the default mask and not an empty one.
        Assert.Equal(Physics.DefaultRaycastLayers, Physics.MaskOf());
        // Water is layer 4 and Default layer 0, so the mask is 16 + 1 = 17, whatever the order of
        // the names.
        Assert.Equal((1 << 4) | 1, Physics.MaskOf("Water", "Default"));
        Assert.True(Physics.Raycast(ray, out hit, 100f, Physics.MaskOf("Water")));
        Assert.Equal("enemy", hit.Collider.Name);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "wall")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "zone")]
    public void Triggers_are_hit_unless_the_query_says_otherwise(QueryTriggerInteraction mode, bool global, string expected)
    {
        using var host = EngineHost.CreateHeadless();
        Box("zone", new Vector3(0, 0, 2), trigger: true);
        Box("wall", new Vector3(0, 0, 4));
        // Only the UseGlobal rows follow this flag. The Ignore and Collide rows set it to the
        // opposite of what they ask for, which shows that the query's own mode wins.
        Physics.QueriesHitTriggers = global;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.DefaultRaycastLayers, mode));
        Assert.Equal(expected, hit.Collider.Name);

        var found = new Collider[4];
        // The sphere covers z 1.8 to 4.2. The zone ends at 2.5 and the wall begins at 3.5, so both
        // overlap it and the count depends only on whether triggers are included.
        int n = Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 3), 1.2f, found, Physics.AllLayers, mode);
        Assert.Equal(expected == "zone" ? 2 : 1, n);
    }

    [Fact]
    public void Sphere_cast_finds_what_a_thin_ray_misses()
    {
        using var host = EngineHost.CreateHeadless();
        // a post beside the line of fire: its near face is 0.3 off the ray
        Box("post", new Vector3(0.8f, 0, 5), size: 1f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var hits = new RaycastHit[20];

        Assert.Equal(0, Physics.RaycastNonAlloc(ray, hits, 20f));
        // Radius 0.5 bridges the 0.3 gap. Contact comes when the centre is √(0.5² − 0.3²) = 0.4
        // short of the face, at 4.5 − 0.4 = 4.1. Radius 0.2, tried last, can't reach the post.
        Assert.Equal(1, Physics.SphereCastNonAlloc(ray, 0.5f, hits, 20f));
        var h = hits[0];
        Assert.Equal("post", h.Collider.Name);
        // the sphere meets the post's front face at z = 4.5 once it has travelled about 4.1
        Assert.InRange(h.Distance, 3.9f, 4.5f);
        Assert.InRange(h.Point.Z, 4.4f, 4.6f);
        // The contact is on the post's edge, so the normal slants sideways: about (−0.6, 0, −0.8)
        // rather than straight along −Z.
        Assert.True(h.Normal.Z < -0.5f, $"normal {h.Normal} should face the caster");
        Assert.Equal(0, Physics.SphereCastNonAlloc(ray, 0.2f, hits, 20f));
    }

    [Fact]
    public void Casts_skip_a_collider_they_start_inside()
    {
        using var host = EngineHost.CreateHeadless();
        Box("shooter", Vector3.Zero, 1f);
        Box("target", new Vector3(0, 0, 5), 1f);
        // The origin at z = 0.2 is inside the shooter, which spans −0.5 to 0.5.
        var ray = new Ray(new Vector3(0, 0, 0.2f), Vector3.UnitZ);
        var hits = new RaycastHit[4];

        Assert.True(Physics.Raycast(ray, out var hit, 20f));
        Assert.Equal("target", hit.Collider.Name);
        Assert.Equal(1, Physics.RaycastNonAlloc(ray, hits, 20f));
        Assert.Equal(1, Physics.SphereCastNonAlloc(ray, 0.5f, hits, 20f));
        Assert.Equal("target", hits[0].Collider.Name);
        // The target's face is at 4.5; less the radius 0.5 and the start at 0.2, the centre
        // travels 3.8.
        Assert.Equal(3.8f, hits[0].Distance, 2);
    }

    [Fact]
    public void Overlap_sphere_fills_the_buffer_without_growing_it()
    {
        using var host = EngineHost.CreateHeadless();
        for (int i = 0; i < 5; i++) Box("b" + i, new Vector3(i * 0.5f, 0, 0), 0.4f);
        var found = new Collider[3];
        // All five boxes are in range, yet the result is the number written, 3, not the number
        // found.
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, found));
        Assert.Equal(3, found.Distinct().Count());
        var one = new Collider[8];
        // The sphere reaches x = −0.1. b0 starts at −0.2 and is touched, while b1 starts at 0.3
        // and is not.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(-0.6f, 0, 0), 0.5f, one));
        Assert.Equal("b0", one[0].Name);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0, 5, 0), 1f, one));
    }

    [Fact]
    public void Queries_see_colliders_moved_by_code_and_not_disabled_ones()
    {
        using var host = EngineHost.CreateHeadless();
        var box = Box("box", new Vector3(0, 0, 5));
        // No frame runs between this move and the query, so the query itself has to pick up the
        // new position.
        box.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 8), box.Bounds.Center);
        Assert.Equal(new Vector3(1, 1, 1), box.Bounds.Size);

        box.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Enabled again first, so that the miss after the destroy can't be put down to the
        // disabled state.
        box.Enabled = true;
        EngineObject.DestroyImmediate(box.SceneObject);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Ground_mesh_faces_up_when_wound_clockwise_from_above()
    {
        using var host = EngineHost.CreateHeadless();
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -1, 0);
        var ground = g.AddComponent<GroundCollider>();
        // For the triangle 0, 2, 1 the product (b − a) × (c − a) is (0, 400, 0), which points up;
        // the second triangle is wound the same way.
        ground.SetMesh(
            [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
            [0, 2, 1, 0, 3, 2]);
        var hits = new RaycastHit[4];
        // The point x = 1, z = 2 is off the diagonal x = z that the triangles share, so one
        // triangle answers. From y = 5 down to the ground at −1 is 6.
        Assert.Equal(1, Physics.RaycastNonAlloc(new Vector3(1, 5, 2), -Vector3.UnitY, hits));
        Assert.Equal(6f, hits[0].Distance, 3);
        Assert.True(hits[0].Normal.Y > 0.99f);
        Assert.Same(ground, hits[0].Collider);
        // the underside is open, as a renderer culls it
        Assert.Equal(0, Physics.RaycastNonAlloc(new Vector3(1, -5, 2), Vector3.UnitY, hits));
        Assert.Equal(-1f, ground.Bounds.Center.Y, 2);
        Assert.Equal(20f, ground.Bounds.Size.X, 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => ground.SetMesh([Vector3.Zero], [0, 1, 2]));
        // Index 0 is valid here, so the failure comes from the count: two indices don't make a
        // triangle. Assert.Throws wants the exact type, so the out-of-range subclass would not
        // pass.
        Assert.Throws<ArgumentException>(() => ground.SetMesh([Vector3.Zero], [0, 0]));
    }
}
