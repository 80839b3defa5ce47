/*
 * Drops, pushes and switches bodies in a headless host and checks where they come to rest, what
 * they report and what they leave behind. A test builds its scene with Ground and Drop while its
 * host is alive, advances the host by frames or seconds, then reads transforms, velocities or
 * logs. Some steps continue from the state the previous ones left, so their order matters. The
 * last tests look beneath the motion, at the reuse of bodies and shapes and at the ids Jitter2
 * gives out.
 */
using Engine.Physics;

namespace Engine.Tests;

// inside Engine.*, the name Physics would mean the namespace
using Physics = Engine.Physics.Physics;

public class PhysicsBodyTests
{
    /// <summary>
    /// With mesh set, the ground becomes a 40 by 40 square at height 0, made of two triangles.
    /// Their index order makes both normals point up: for 0, 2, 1 the cross product of the edges
    /// (40, 0, 40) and (40, 0, 0) is (0, 1600, 0). Without it, the collider keeps the shape it
    /// starts with.
    /// </summary>
    static GroundCollider Ground(bool mesh)
    {
        var g = new SceneObject("ground");
        var ground = g.AddComponent<GroundCollider>();
        if (mesh)
            ground.SetMesh(
                [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)],
                [0, 2, 1, 0, 3, 2]);
        return ground;
    }

    /// <summary>
    /// Colliders go on before the body, so the body is added to an object that already has its
    /// shape. The name picks the collider and also names the object, which the collision logs and
    /// the ray cast check rely on. A name outside the switch gives a body with no collider.
    /// </summary>
    static RigidBody Drop(string shape, Vector3 at)
    {
        var o = new SceneObject(shape);
        o.Transform.Position = at;
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            case "capsule": o.AddComponent<CapsuleCollider>(); break;
            case "lying capsule": { var c = o.AddComponent<CapsuleCollider>(); c.Direction = CapsuleDirection.X; break; }
            // Raising the box by half its height puts the object's origin on the bottom face, so
            // it rests at height 0 instead of 0.5. The child box below gets the same offset
            // through a child transform.
            case "offset box": o.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0); break;
            case "child box":
                var child = new SceneObject("part");
                child.Transform.SetParent(o.Transform, false);
                child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                child.AddComponent<BoxCollider>();
                break;
        }
        return o.AddComponent<RigidBody>();
    }

    /// <summary>
    /// The last number is the height of the object's origin at rest: half the height for a centred
    /// shape, so 1 for the upright capsule but 0.5, its radius, when it lies along X. The two mesh
    /// rows expect the same heights as the plain ground.
    /// </summary>
    [Theory]
    [InlineData("box", false, 0.5f)]
    [InlineData("sphere", false, 0.5f)]
    [InlineData("capsule", false, 1f)]
    [InlineData("lying capsule", false, 0.5f)]
    [InlineData("offset box", false, 0f)]
    [InlineData("child box", false, 0f)]
    [InlineData("box", true, 0.5f)]
    [InlineData("sphere", true, 0.5f)]
    public void Dropped_body_lands_and_rests_within_three_seconds(string shape, bool meshGround, float restHeight)
    {
        using var host = EngineHost.CreateHeadless();
        Ground(meshGround);
        var rb = Drop(shape, new Vector3(0, 5, 0));

        host.RunSeconds(3f);

        var t = rb.Transform;
        Assert.InRange(t.Position.Y, restHeight - 0.1f, restHeight + 0.1f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // The drop is straight down, so sideways drift means the landing pushed the body off or
        // set it rolling.
        Assert.InRange(MathF.Abs(t.Position.X) + MathF.Abs(t.Position.Z), 0f, 0.2f);
    }

    [Fact]
    public void A_kinematic_part_switched_to_dynamic_falls_and_rests()
    {
        using var host = EngineHost.CreateHeadless();
        Ground(true);
        var part = Drop("box", new Vector3(0, 5, 0));
        part.IsKinematic = true;
        part.UseGravity = false;
        host.RunSeconds(0.5f);
        // Half a second of free fall would cost over a metre, so staying at 5 to three decimals
        // shows the kinematic body was not moved.
        Assert.Equal(5f, part.Transform.Position.Y, 3);

        part.IsKinematic = false;
        part.UseGravity = true;
        part.AddForce(new Vector3(1, 2, 0), ForceMode.VelocityChange);
        host.RunSeconds(3f);
        Assert.InRange(part.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(part.Velocity.Length() < 0.05f, $"still moving at {part.Velocity}");
    }

    [Fact]
    public void Landing_reports_a_collision_with_contacts_then_stays_until_lifted()
    {
        using var host = PhysicsTriggerTests.NewHost();
        var ground = Ground(false);
        var groundLog = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var rb = Drop("box", new Vector3(0, 2, 0));
        var log = rb.SceneObject.AddComponent<PhysicsRecorder>();
        Vector3 impact = default;
        int contacts = 0;
        Vector3 normal = default;
        // The contact is read as soon as the first collision is logged, so the asserts below judge
        // the impact and not a later resting contact.
        host.Until("the box's first collision", () =>
        {
            if (log.Collisions.Count == 0) return false;
            var c = log.Collisions[0];
            impact = c.RelativeVelocity; contacts = c.ContactCount; normal = c.GetContact(0).Normal;
            return true;
        }, 3f);

        // Whatever stands before the first colon is taken from the entry itself, so only the rest
        // is checked: the first thing logged must be the hit on the ground.
        Assert.StartsWith(log.Log[0].Split(':')[0] + ":hit:ground", log.Log[0]);
        Assert.Contains(groundLog.Log, l => l.EndsWith(":hit:box"));
        Assert.InRange(contacts, 1, 4);
        // From 2 down to 0.5 the box falls 1.5, reaching about 5.4 per second, well beyond the 3
        // asked for. The negative sign fixes the direction: the box's velocity relative to the
        // ground.
        Assert.True(impact.Y < -3f, $"falling onto the ground: {impact}");
        Assert.True(normal.Y > 0.9f, $"normal {normal} should point from the ground toward the box");
        host.RunFrames(10);
        Assert.EndsWith(":touch:ground", log.Log[^1]);

        // Made kinematic first, the lifted box stays at 5; left dynamic it would fall back and log
        // a second hit.
        rb.IsKinematic = true;
        rb.Transform.Position = new Vector3(0, 5, 0);
        host.RunFrames(3);
        Assert.Contains(log.Log, l => l.EndsWith(":part:ground"));
        // SkipWhile stops at the parting entry and Skip(1) drops it, so what is left is everything
        // logged afterwards, and none of it may name the ground.
        Assert.DoesNotContain(log.Log.SkipWhile(l => !l.EndsWith(":part:ground")).Skip(1), l => l.Contains("ground"));
    }

    [Fact]
    public void Gravity_switch_constraints_and_instant_velocity_change()
    {
        using var host = EngineHost.CreateHeadless();
        var floating = Drop("sphere", new Vector3(0, 5, 0));
        floating.UseGravity = false;
        var pinned = Drop("sphere", new Vector3(5, 5, 0));
        pinned.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var falling = Drop("sphere", new Vector3(10, 5, 0));
        host.RunSeconds(1f);

        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.Equal(5f, pinned.Transform.Position.Y, 3);
        // One second of fall covers about 4.9, from 5 to near 0.1. There is no ground in this
        // scene to stop it.
        Assert.True(falling.Transform.Position.Y < 1f);
        Assert.InRange(Physics.Gravity.Y, -9.82f, -9.80f);

        floating.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        // No frame has run since AddForce, so the velocity must change within the call.
        Assert.Equal(new Vector3(3, 0, 0), floating.Velocity);
        floating.Mass = 2f;
        floating.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        // An impulse is divided by mass where a velocity change is not: 2 / 2 adds 1 to the 3
        // already there. At 4 per second, the half second that follows carries the ball from 0 to
        // 2.
        Assert.Equal(4f, floating.Velocity.X, 4);
        host.RunSeconds(0.5f);
        Assert.Equal(2f, floating.Transform.Position.X, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => floating.Mass = 0f);
    }

    [Fact]
    public void Kinematic_body_reaches_its_move_targets_exactly_and_pushes_a_dynamic_one()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.02f });
        var pusher = Drop("box", new Vector3(-3, 0.5f, 0));
        pusher.IsKinematic = true;
        var crate = Drop("box", new Vector3(0, 0.5f, 0));
        crate.UseGravity = false;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // A target is set before each frame, 0.1 further on: the first is -2.9 and the thirtieth
        // 0, where the crate started. The rotation is asked for once and must still hold at the
        // end.
        for (int i = 1; i <= 30; i++)
        {
            pusher.MovePosition(new Vector3(-3 + i * 0.1f, 0.5f, 0));
            if (i == 1) pusher.MoveRotation(turn);
            host.Frame();
        }
        Assert.Equal(new Vector3(0, 0.5f, 0), pusher.Transform.Position);
        // A dot product near 1 means the two unit quaternions describe nearly the same
        // orientation, without comparing components exactly.
        Assert.True(Quaternion.Dot(turn, pusher.Transform.Rotation) > 0.9999f);
        Assert.True(crate.Transform.Position.X > 0.5f, $"the crate should have been pushed: {crate.Transform.Position}");

        // no target: it stays put
        host.RunFrames(5);
        Assert.Equal(new Vector3(0, 0.5f, 0), pusher.Transform.Position);
    }

    [Fact]
    public void Moving_the_transform_teleports_a_body_and_bodies_sleep_when_resting()
    {
        using var host = EngineHost.CreateHeadless();
        Ground(false);
        var rb = Drop("box", new Vector3(0, 3, 0));
        host.RunSeconds(4f);
        Assert.True(rb.IsSleeping);

        // The body is asleep here, so writing the transform has to wake it as well as move it;
        // otherwise it would hang at height 3.
        rb.Transform.Position = new Vector3(4, 3, 0);
        host.RunSeconds(0.1f);
        Assert.False(rb.IsSleeping);
        Assert.Equal(4f, rb.Transform.Position.X, 3);
        Assert.True(rb.Transform.Position.Y < 3f);

        // a body switched off leaves its collider in the world as a static one
        rb.Enabled = false;
        Assert.Null(rb.GetComponent<BoxCollider>()!.AttachedRigidbody);
        var y = rb.Transform.Position.Y;
        host.RunSeconds(1f);
        Assert.Equal(y, rb.Transform.Position.Y);
        // The ray starts above the box and points down, so the nearest hit is the box only if its
        // collider is still in the world; otherwise the ray would go on to the ground.
        Assert.True(Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("box", hit.Collider.Name);
    }

    [Fact]
    public void Bodies_and_shapes_kept_from_a_switched_off_object_serve_the_next_one_like_new()
    {
        using var host = EngineHost.CreateHeadless();
        Ground(false);
        // a falling ball switched off mid-fall leaves its body and shape for the next switch-on
        var faller = Drop("sphere", new Vector3(0, 5, 0));
        host.RunSeconds(0.5f);
        Assert.True(faller.Velocity.Y < -1f);
        faller.SceneObject.SetActive(false);

        // a kinematic ball somewhere else takes them: it must not inherit the fall
        var (_, kin, _) = PhysicsTriggerTests.KinematicBall("kin", new Vector3(10, 3, 0), Vector3.Zero);
        host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(10, 3, 0), kin.Transform.Position);
        Assert.Equal(Vector3.Zero, kin.Velocity);

        // a radius changed while switched off is honoured: the old shape is not reused
        var sphere = faller.GetComponent<SphereCollider>()!;
        // The resting height tells which shape is in use: about 1 with the new radius, 0.5 with
        // the old one.
        sphere.Radius = 1f;
        faller.Transform.Position = new Vector3(-10, 3, 0);
        faller.SceneObject.SetActive(true);
        host.RunSeconds(3f);
        Assert.InRange(faller.Transform.Position.Y, 0.9f, 1.1f);

        // and an object switched off and on again still lands on its old shape
        kin.SceneObject.SetActive(false);
        var again = Drop("sphere", new Vector3(5, 4, 0));
        host.RunSeconds(3f);
        Assert.InRange(again.Transform.Position.Y, 0.4f, 0.6f);
        var found = new Collider[8];
        int n = Physics.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 0), 20f, found, Physics.AllLayers);
        // The ground may be in the buffer too, so only spheres are counted: the enlarged ball and
        // the newly dropped one. A third would mean the switched-off kinematic ball is still
        // found.
        Assert.Equal(2, found.Take(n).Count(c => c is SphereCollider));
    }

    /// <summary>
    /// A fallen monster's body is switched off and its collider, on a child object, stays in the world static; at its
    /// next life it goes back onto the body. Each pose's shapes are made once and kept, and a kept set takes the
    /// numbers fresh shapes would have drawn, in the order they would have drawn them.
    /// </summary>
    [Fact]
    public void A_collider_going_between_its_body_and_the_world_keeps_a_set_of_shapes_for_each_pose_numbered_as_new()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        Ground(false);
        var runner = new SceneObject("runner");
        runner.Transform.Position = new Vector3(0, 0.05f, 0);
        var rb = runner.AddComponent<RigidBody>();
        var part = new SceneObject("part");
        part.Transform.SetParent(runner.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var capsule = part.AddComponent<CapsuleCollider>();
        host.RunFrames(30);
        // both poses made once
        rb.Enabled = false; host.RunFrames(2);
        rb.Enabled = true; host.RunFrames(2);
        // The sets are captured after a full off and on, so they are the kept ones that later
        // switches must return.
        var onBody = capsule.shapes;
        rb.Enabled = false; host.RunFrames(2);
        var onWorld = capsule.shapes;
        Assert.NotSame(onBody, onWorld);

        int frame = 0;
        FrameAllocations.AssertNone("a body switched off and on every other frame", 40, () =>
        {
            if (frame++ % 2 == 0) rb.Enabled = !rb.Enabled;
            host.Frame();
        });

        // The array is filled before the loop starts, so whichever state the toggling ended in,
        // the first pass switches to the other and the second switches back. Both passes are real
        // changes and both poses get checked.
        foreach (bool toBody in new[] { !rb.Enabled, rb.Enabled })
        {
            // Drawing an id from Jitter's counter marks where it stands, so the ids handed out by
            // the switch must follow directly.
            ulong last = Jitter2.World.RequestId();
            rb.Enabled = toBody;
            var shapes = capsule.shapes;
            Assert.Same(toBody ? onBody : onWorld, shapes);
            // A transformed shape wraps another with its own id, and the inner one is expected
            // first. If the marker was 100 and the capsule has one wrapped shape, the ids must be
            // 101 for the inner and 102 for the wrapper; a gap or a swap fails.
            var numbers = shapes.SelectMany(s => s is Jitter2.Collision.Shapes.TransformedShape t ? new[] { t.OriginalShape.ShapeId, s.ShapeId } : new[] { s.ShapeId }).ToArray();
            Assert.Equal(Enumerable.Range(1, numbers.Length).Select(i => last + (ulong)i), numbers);
            host.RunFrames(2);
        }
    }
}
