using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests;

public class RenderingShadowTests
{
    static BlobShadow Unit(EngineHost host, Vector3 at, float radius = 0.6f)
    {
        var o = new SceneObject("unit");
        o.Transform.Position = at;
        var s = o.AddComponent<BlobShadow>();
        s.Radius = radius;
        return s;
    }

    static void Ground(float y)
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0f, y, 0f);
        g.AddComponent<GroundCollider>().PlaneSize = new Vector2(50f, 50f);
    }

    [Theory]
    // standing on the ground, on a road a little above it, and on a deck without a collider: at the feet
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0.03f, 0.03f, true)]
    [InlineData(0f, 0.13f, 0.13f, true)]
    // in a jump: on the ground below
    [InlineData(0f, 2.5f, 0f, true)]
    // on raised ground
    [InlineData(1.5f, 1.5f, 1.5f, true)]
    public void The_shadow_lies_on_the_floor_under_the_unit(float groundY, float unitY, float floorY, bool found)
    {
        using var host = EngineHost.CreateHeadless();
        Ground(groundY);
        var shadow = Unit(host, new Vector3(3f, unitY, -2f));
        host.Frame();
        Assert.Equal(found, shadow.TryGetGround(out var c, out _, out _));
        Assert.Equal(floorY + BlobShadow.Lift, c.Y, 3);
        Assert.Equal(3f, c.X, 3);
        Assert.Equal(-2f, c.Z, 3);
    }

    [Fact]
    public void Higher_up_the_shadow_spreads_and_pales_and_with_no_ground_there_is_none()
    {
        using var host = EngineHost.CreateHeadless();
        Ground(0f);
        var standing = Unit(host, new Vector3(0f, 0f, 0f));
        var jumping = Unit(host, new Vector3(2f, 3f, 0f));
        var offEdge = Unit(host, new Vector3(40f, 0f, 0f));
        host.Frame();
        Assert.True(standing.TryGetGround(out _, out float r0, out float d0));
        Assert.True(jumping.TryGetGround(out _, out float r1, out float d1));
        Assert.Equal(0.6f, r0, 3);
        Assert.True(r1 > r0 && d1 < d0, $"jumping: radius {r1} darkness {d1}; standing: radius {r0} darkness {d0}");
        Assert.False(offEdge.TryGetGround(out _, out _, out _));
        // switched off, it leaves the renderer's list
        standing.Enabled = false;
        Assert.DoesNotContain(standing, RenderWorld.Of(host).AllShadows);
        Assert.Contains(jumping, RenderWorld.Of(host).AllShadows);
    }
}
