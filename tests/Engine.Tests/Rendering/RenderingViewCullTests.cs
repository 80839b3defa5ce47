using Engine.Rendering;

namespace Engine.Tests;

/// <summary>What the renderer's view cut keeps, and which detail of a mesh it draws at a distance.</summary>
public class RenderingViewCullTests
{
    static ViewCull Looking(EngineHost host, float far)
    {
        var o = new SceneObject("Cam") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var cull = new ViewCull();
        cull.Set(cam, far);
        return cull;
    }

    [Theory]
    // ahead, near and far within the cut
    [InlineData(0f, 2f, 10f, 0.1f, true)]
    [InlineData(0f, 2f, 95f, 0.1f, true)]
    // behind the eye, well off to the side, past the cut (the fog's end)
    [InlineData(0f, 2f, -5f, 0.5f, false)]
    [InlineData(40f, 2f, 10f, 0.5f, false)]
    [InlineData(0f, 2f, 110f, 0.5f, false)]
    // a big sphere whose middle is off to the side still reaches into the view
    [InlineData(10f, 2f, 10f, 8f, true)]
    // past the cut by less than its radius
    [InlineData(0f, 2f, 102f, 3f, true)]
    public void A_sphere_is_seen_only_inside_the_view_and_short_of_the_far_cut(float x, float y, float z, float radius, bool seen)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var cull = Looking(host, 100f);
        Assert.Equal(seen, cull.Sees(new Vector3(x, y, z), radius));
        Assert.Equal(seen, cull.Sees(new Bounds(new Vector3(x, y, z), new Vector3(radius * 2f / MathF.Sqrt(3f)))));
    }

    [Fact]
    public void A_line_is_seen_when_any_of_it_reaches_into_the_view()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var cull = Looking(host, 100f);
        // from behind the eye to ahead of it: seen, though both ends are out of the view's sides or behind
        Assert.True(cull.SeesPoints([new Vector3(0f, 2f, -10f), new Vector3(0f, 2f, 20f)], 0.1f));
        Assert.False(cull.SeesPoints([new Vector3(-3f, 2f, -10f), new Vector3(3f, 2f, -12f)], 0.1f));
        // a wide line next to the view reaches in by its width
        Assert.False(cull.SeesPoints([new Vector3(6f, 2f, 10f), new Vector3(6f, 2f, 12f)], 0.1f));
        Assert.True(cull.SeesPoints([new Vector3(6f, 2f, 10f), new Vector3(6f, 2f, 12f)], 4f));
        Assert.False(cull.SeesPoints([], 1f));
    }

    [Fact]
    public void A_mesh_is_drawn_plainer_from_its_far_detail_distance_on()
    {
        var near = Meshes.Sphere(1f, 1);
        Assert.Same(near, near.DetailAt(1000f));
        var far = Meshes.Sphere(1f, 0);
        near.FarDetail = far;
        near.FarDetailDistance = 30f;
        Assert.Same(near, near.DetailAt(0f));
        Assert.Same(near, near.DetailAt(29.9f));
        Assert.Same(far, near.DetailAt(30f));
        Assert.Same(far, near.DetailAt(500f));
        Assert.True(far.TriangleCount < near.TriangleCount);

        // the far detail's own, further out
        var farthest = Meshes.Box(1f);
        far.FarDetail = farthest;
        far.FarDetailDistance = 60f;
        Assert.Same(far, near.DetailAt(59.9f));
        Assert.Same(farthest, near.DetailAt(60f));
        // details linked round in a loop end after a few steps rather than never
        farthest.FarDetail = near;
        farthest.FarDetailDistance = 0f;
        Assert.NotNull(near.DetailAt(1000f));
    }

    [Theory]
    [InlineData(0f, 60f, 1f)]
    [InlineData(40f, 60f, 1f)]
    [InlineData(50f, 60f, 0.5f)]
    [InlineData(60f, 60f, 0f)]
    [InlineData(80f, 60f, 0f)]
    [InlineData(10f, 0f, 0f)]
    public void A_shadow_fades_out_over_the_last_third_of_its_distance(float distance, float reach, float left)
        => Assert.Equal(left, BlobShadow.DistanceFade(distance, reach), 3);
}
