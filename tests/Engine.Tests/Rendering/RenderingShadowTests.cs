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

    [Fact]
    public void The_floor_found_is_kept_only_briefly_and_looked_for_again_once_the_unit_moves_away()
    {
        using var host = EngineHost.CreateHeadless();
        Ground(0f);
        var step = new SceneObject("step");
        step.Transform.Position = new Vector3(0f, 1f, 0f);
        step.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var shadow = Unit(host, new Vector3(0f, 2f, 0f));
        host.Frame();
        float Floor() { Assert.True(shadow.TryGetGround(out var c, out _, out _)); return c.Y - BlobShadow.Lift; }
        Assert.Equal(2f, Floor(), 3);

        // moved off the step at once: the lower ground is found in the same frame
        shadow.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.Equal(0f, Floor(), 3);

        // back on the step, then walking off its edge a little each frame: the shadow drops within one recheck
        shadow.Transform.Position = new Vector3(0.9f, 2f, 0f);
        host.Frame();
        Assert.Equal(2f, Floor(), 3);
        float x = 0.9f, droppedAt = float.NaN;
        for (int i = 0; i < 20 && float.IsNaN(droppedAt); i++)
        {
            x += 0.02f;
            shadow.Transform.Position = new Vector3(x, 2f, 0f);
            host.Frame();
            if (Floor() < 1f) droppedAt = x;
        }
        Assert.False(float.IsNaN(droppedAt), "the shadow stayed on the step's height past its edge");
        Assert.True(droppedAt <= 1f + BlobShadow.RecheckDistance + 0.02f, $"dropped at x {droppedAt}, the edge at 1");

        // the ground taken away under a still unit: the shadow goes within the frames a floor is kept
        shadow.Transform.Position = new Vector3(5f, 0f, 5f);
        host.Frame();
        Assert.True(shadow.TryGetGround(out _, out _, out _));
        foreach (var g in host.Scenes.ActiveScene.GetRootObjects().Where(o => o.Name == "ground")) EngineObject.Destroy(g);
        int frames = 0;
        while (shadow.TryGetGround(out _, out _, out _) && frames <= BlobShadow.RecheckFrames) { host.Frame(); frames++; }
        Assert.False(shadow.TryGetGround(out _, out _, out _), $"still a shadow {frames} frames after the ground went");
    }
}
