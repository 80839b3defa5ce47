/*
 * Checks how a Camera maps between world, viewport and screen space, builds its projection and
 * frustum, and registers with its host. xUnit creates the class anew for every test case, so a
 * fresh headless host of 1080 by 1920 pixels exists before MakeCamera adds a camera, and Dispose
 * ends it afterwards. Some mapping tests go out and back again, while others pin pixel values that
 * depend on that screen size. The later tests change state the cameras read or share: enabled
 * flags, the screen size and which host is current.
 */
using Engine.Rendering;

namespace Engine.Tests;

public class RenderingCameraTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets both the orthographic size and the field of view, so one helper serves both projections
    /// and the tests can count on a half height of 6 units or a half angle of 25 degrees.
    /// </summary>
    static Camera MakeCamera(bool ortho, Vector3 pos, Vector3 euler, string tag = "MainCamera")
    {
        var o = new SceneObject("Cam") { Tag = tag };
        o.Transform.Position = pos;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 6f;
        c.FieldOfView = 50f;
        return c;
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes away the part of d that runs along the ray and measures the rest, which needs a unit
    /// Direction. With the origin at zero, direction +Z and p at (3, 0, 5), the dot product is 5
    /// and the rest (3, 0, 0), so the result is 3. A point behind the origin measures the same, so
    /// callers must check separately that it lies ahead.
    /// </summary>
    static float DistanceToRay(Ray r, Vector3 p)
    {
        var d = p - r.Origin;
        return (d - r.Direction * Vector3.Dot(d, r.Direction)).Length();
    }

    public static TheoryData<bool, Vector3> WorldPoints => new()
    {
        { false, new Vector3(0, 0, 0) },
        { false, new Vector3(3, 1.5f, 4) },
        { false, new Vector3(-6, -2, 20) },
        { true, new Vector3(0, 0, 0) },
        { true, new Vector3(3, 1.5f, 4) },
        { true, new Vector3(-4, 2, 30) },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void World_to_screen_to_world_and_ray_round_trip(bool ortho, Vector3 world)
    {
        var cam = MakeCamera(ortho, new Vector3(1, 6, -12), new Vector3(20, 10, 0));
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point is in front of the camera");
        // screen.Z carries the depth; without it a pixel would stand for a whole line of world
        // points.
        Near(world, cam.ScreenToWorldPoint(screen));
        var ray = cam.ScreenPointToRay(screen);
        Assert.True(DistanceToRay(ray, world) < 1e-3f, $"ray {ray} misses {world}");
        Assert.True(Vector3.Dot(world - ray.Origin, ray.Direction) > 0, "the point lies ahead along the ray");
        // The ray starts on the near plane.
        float along = Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward);
        Assert.Equal(cam.NearClipPlane, along, 3);
        // Orthographic rays run parallel to the view axis, whereas perspective rays fan out, so
        // this holds for one projection.
        if (ortho) Near(cam.Transform.Forward, ray.Direction, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_origin_is_bottom_left_and_the_world_is_left_handed(bool ortho)
    {
        var cam = MakeCamera(ortho, Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // Half of 1080 by 1920, with Z the distance ahead in world units rather than a 0 to 1
        // depth.
        Near(new Vector3(540, 960, 10), centre);
        // +X is right and +Y up seen from a camera looking along +Z.
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 540 && upRight.Y > 960, $"got {upRight}");
        // The top edge of the view is half the field of view (or the orthographic size) above the axis.
        float top = ortho ? 6f : 10f * MathF.Tan(25f * MathF.PI / 180f);
        // At depth 10 the perspective half height is 10 * tan(25°), about 4.66, and the
        // orthographic one is 6; both must land on the top edge, 1920.
        Assert.Equal(1920f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 1);
    }

    [Fact]
    public void Viewport_and_screen_points_convert_both_ways()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // 0.25 * 1080 = 270 and 0.5 * 1920 = 960, while the depth passes through unscaled.
        Near(new Vector3(270, 960, 3), cam.ViewportToScreenPoint(new Vector3(0.25f, 0.5f, 3)));
        Near(new Vector3(0.5f, 0.25f, 7), cam.ScreenToViewportPoint(new Vector3(540, 480, 7)));
        var v = new Vector3(0.8f, 0.1f, 12f);
        Near(v, cam.ScreenToViewportPoint(cam.ViewportToScreenPoint(v)));
        var w = cam.ViewportToWorldPoint(v);
        Near(v, cam.WorldToViewportPoint(w));
        var r1 = cam.ViewportPointToRay(v);
        var r2 = cam.ScreenPointToRay(cam.ViewportToScreenPoint(v));
        Near(r1.Origin, r2.Origin); Near(r1.Direction, r2.Direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_matrix_agrees_with_the_viewport_mapping(bool ortho)
    {
        var cam = MakeCamera(ortho, new Vector3(2, 3, -5), new Vector3(15, -30, 0));
        var p = new Vector3(1, 0.5f, 6);
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjectionMatrix);
        // The transform leaves homogeneous coordinates, so the divide by W has to come before any
        // comparison. Viewport 0 to 1 then maps to -1 to 1: 0.25 becomes -0.5.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var vp = cam.WorldToViewportPoint(p);
        Assert.Equal(vp.X * 2 - 1, ndc.X, 3);
        Assert.Equal(vp.Y * 2 - 1, ndc.Y, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
        // Depth runs from -1 at the near plane to 1 at the far plane.
        var near = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, cam.NearClipPlane));
        var far = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, cam.FarClipPlane));
        var cn = Vector4.Transform(new Vector4(near, 1), cam.ViewProjectionMatrix);
        var cf = Vector4.Transform(new Vector4(far, 1), cam.ViewProjectionMatrix);
        Assert.Equal(-1f, cn.Z / cn.W, 3);
        Assert.Equal(1f, cf.Z / cf.W, 3);
    }

    [Fact]
    public void Frustum_planes_keep_what_is_in_view()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Span<Plane> planes = stackalloc Plane[6];
        cam.GetFrustumPlanes(planes, 50f);
        // The plane normals point into the view, so one negative signed distance is enough to put
        // a point outside; a point exactly on a plane counts as inside.
        static bool Inside(Span<Plane> pl, Vector3 p) { foreach (var q in pl) if (Plane.DotCoordinate(q, p) < 0) return false; return true; }
        Assert.True(Inside(planes, new Vector3(0, 0, 10)));
        Assert.False(Inside(planes, new Vector3(0, 0, -1)), "behind");
        Assert.False(Inside(planes, new Vector3(0, 0, 60)), "past the far cut");
        // At depth 10 the half width is about 4.66 * 1080 / 1920 = 2.6, far short of 40.
        Assert.False(Inside(planes, new Vector3(40, 0, 10)), "off to the right");
    }

    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_else_the_first_enabled()
    {
        // Created before the tagged camera, so the next check shows that the tag beats creation
        // order.
        var plain = MakeCamera(false, Vector3.Zero, Vector3.Zero, "Untagged");
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        plain.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Aspect_follows_the_screen_until_set()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1080f / 1920f, cam.Aspect, 4);
        host.ScreenSize = (800, 600);
        Assert.Equal(800f / 600f, cam.Aspect, 4);
        // A value set by hand must survive the resize below; ResetAspect then returns to the
        // screen's own ratio, 100 / 100 = 1.
        cam.Aspect = 2f;
        host.ScreenSize = (100, 100);
        Assert.Equal(2f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(1f, cam.Aspect);
    }

    [Fact]
    public void A_camera_leaves_the_list_of_its_own_host_whichever_host_is_current()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // Creating a second host makes it the current one, so `mine` registers there. Disabling
        // `cam` in this state must still take it off the first host's list and leave the other
        // list alone.
        using (var other = EngineHost.CreateHeadless())
        {
            var mine = MakeCamera(false, Vector3.Zero, Vector3.Zero);
            cam.Enabled = false;
            Assert.Empty(RenderWorld.Of(host).AllCameras);
            Assert.Same(mine, Assert.Single(RenderWorld.Of(other).AllCameras));
        }
    }
}
