using Engine.Physics;

namespace Engine.Tests;

/// <summary>The broad phase keeps no pairs of bodies nothing pushes; a body that turns dynamic must find its neighbours at once.</summary>
public class PhysicsPairTests
{
    static RigidBody Box(string name, Vector3 at, bool kinematic)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = !kinematic;
        return rb;
    }

    [Fact]
    public void A_kinematic_box_resting_on_the_ground_and_on_another_stays_up_once_dynamic()
    {
        using var host = EngineHost.CreateHeadless();
        new SceneObject("ground").AddComponent<GroundCollider>();
        // sitting exactly on the ground and on a kinematic pillar, where no move would bring the pairs back
        var onGround = Box("on ground", new Vector3(0f, 0.5f, 0f), kinematic: true);
        var pillar = Box("pillar", new Vector3(4f, 0.5f, 0f), kinematic: true);
        var onPillar = Box("on pillar", new Vector3(4f, 1.5f, 0f), kinematic: true);
        host.RunSeconds(0.5f);

        onGround.IsKinematic = false; onGround.UseGravity = true;
        onPillar.IsKinematic = false; onPillar.UseGravity = true;
        host.RunSeconds(2f);
        Assert.InRange(onGround.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(onPillar.Transform.Position.Y, 1.4f, 1.6f);
        Assert.Equal(0.5f, pillar.Transform.Position.Y, 3);

        // and back: kinematic again, it holds where it is put
        onPillar.IsKinematic = true; onPillar.UseGravity = false;
        host.RunSeconds(0.5f);
        Assert.InRange(onPillar.Transform.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void Overlapping_kinematic_bodies_still_push_a_dynamic_one_between_them()
    {
        using var host = EngineHost.CreateHeadless();
        new SceneObject("ground").AddComponent<GroundCollider>();
        var a = Box("a", new Vector3(-0.45f, 0.5f, 0f), kinematic: true);
        var b = Box("b", new Vector3(0.45f, 0.5f, 0f), kinematic: true);
        var crate = Box("crate", new Vector3(0f, 3f, 0f), kinematic: false);
        host.RunSeconds(2f);
        // it lands on the two kinematic boxes, not through them
        Assert.InRange(crate.Transform.Position.Y, 1.3f, 1.7f);
    }
}
