/*
 * Checks which trigger reports reach which objects, and in which physics step. A PhysicsRecorder
 * on an object turns each report into a line such as "4:enter:ball", and a KinematicMover shifts
 * its body every fixed step. The tests build scenes with TriggerBox and KinematicBall on a host
 * from NewHost, whose frame length makes one frame one physics step, so RunFrames(n) advances n
 * steps and the expected logs can be written out exactly. Changing the frame length or the fixed
 * step would shift the step numbers in those logs.
 */
using Engine.Physics;

namespace Engine.Tests;

// inside Engine.*, the name Physics would mean the namespace
using Physics = Engine.Physics.Physics;

/// <summary>Writes every trigger and collision report it gets, tagged with the physics step it came in.</summary>
public sealed class PhysicsRecorder : Behaviour
{
    public List<string> Log = new();
    public List<Collision> Collisions = new();
    // inside a physics step the game time is the fixed time: step k ends at k × FixedDeltaTime
    static int Step => (int)MathF.Round(Time.GameTime / Time.FixedDeltaTime);

    /// <summary>
    /// Triggers log enter, stay and exit while collisions log hit, touch and part, so both kinds
    /// can share one list and still be told apart. The name written is the other collider's, not
    /// that of the object holding the recorder.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Log.Add($"{Step}:enter:{other.Name}");
    protected override void OnTriggerStay(Collider other) => Log.Add($"{Step}:stay:{other.Name}");
    protected override void OnTriggerExit(Collider other) => Log.Add($"{Step}:exit:{other.Name}");
    protected override void OnCollisionEnter(Collision c) { Log.Add($"{Step}:hit:{c.Collider.Name}"); Collisions.Add(c); }
    protected override void OnCollisionStay(Collision c) => Log.Add($"{Step}:touch:{c.Collider.Name}");
    protected override void OnCollisionExit(Collision c) => Log.Add($"{Step}:part:{c.Collider.Name}");
}

/// <summary>Moves a kinematic body by a fixed offset every physics step.</summary>
public sealed class KinematicMover : Behaviour
{
    /// <summary>
    /// Added to the body's position once per step; zero keeps the body in place, though it is still
    /// told to move there.
    /// </summary>
    public Vector3 PerStep;
    protected override void FixedUpdate()
    {
        // The body is looked up on the same object, so a mover needs a RigidBody beside it by the
        // first fixed step.
        var rb = GetComponent<RigidBody>()!;
        rb.MovePosition(rb.Position + PerStep);
    }
}

public class PhysicsTriggerTests
{
    /// <summary>
    /// A frame of 0.02 s carries one physics step, which lets tests count steps in frames.
    /// </summary>
    internal static EngineHost NewHost()
    {
        return EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.02f });
    }

    /// <summary>
    /// Makes a trigger with no RigidBody, so it is static, and puts a recorder on the same object
    /// to hear its reports.
    /// </summary>
    internal static (BoxCollider box, PhysicsRecorder rec) TriggerBox(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (box, o.AddComponent<PhysicsRecorder>());
    }

    /// <summary>
    /// Makes a solid ball of radius 0.5 that is driven by its mover and not by forces. Its recorder
    /// shows the other side of each contact.
    /// </summary>
    internal static (SphereCollider sphere, RigidBody rb, PhysicsRecorder rec) KinematicBall(string name, Vector3 at, Vector3 perStep)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        o.AddComponent<KinematicMover>().PerStep = perStep;
        return (s, rb, o.AddComponent<PhysicsRecorder>());
    }

    [Fact]
    public void Kinematic_sphere_through_static_trigger_enters_stays_and_exits_step_by_step()
    {
        using var host = NewHost();
        var (_, zoneLog) = TriggerBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        // after step k the ball's centre is at x = -3.25 + 0.5k: it touches x = -1 on step 4 and leaves x = 1 on step 10
        var (_, rb, ballLog) = KinematicBall("ball", new Vector3(-3.25f, 0, 0), new Vector3(0.5f, 0, 0));

        // At step 3 the ball's front is at −1.75 + 0.5 = −1.25, still outside; at step 4 it is at
        // −0.75. Its back is at 0.75 on step 9 and 1.25 on step 10. Each position is 0.25 clear of
        // a face, so rounding can't shift a report by a step.
        host.RunFrames(12);

        var expectZone = new List<string> { "4:enter:ball" };
        for (int k = 5; k <= 9; k++) expectZone.Add($"{k}:stay:ball");
        expectZone.Add("10:exit:ball");
        Assert.Equal(expectZone, zoneLog.Log);
        // Both sides must get the same reports in the same steps, so the ball's log is the zone's
        // with the name swapped.
        Assert.Equal(expectZone.Select(s => s.Replace("ball", "zone")), ballLog.Log);
        Assert.Equal(-3.25f + 0.5f * 12, rb.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("disable the trigger")]
    public void Leaving_the_world_reports_exit_once_and_nothing_after(string how)
    {
        using var host = NewHost();
        var (zone, zoneLog) = TriggerBox("zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        var (ball, _, ballLog) = KinematicBall("ball", Vector3.Zero, Vector3.Zero);
        host.RunFrames(3);
        Assert.Equal(new[] { "1:enter:ball", "2:stay:ball", "3:stay:ball" }, zoneLog.Log);

        // Each change is made between frames, after step 3, so step 4 is the first that can notice
        // it.
        switch (how)
        {
            case "disable collider": ball.Enabled = false; break;
            case "deactivate object": ball.SceneObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(ball.SceneObject); break;
            case "disable the trigger": zone.Enabled = false; break;
        }
        // The exit is due by step 5 at the latest; the frames after it would expose a repeated
        // exit or a late stay.
        host.RunFrames(4);

        if (how == "disable the trigger")
        {
            // the trigger itself went away: both objects are still there and both hear the exit
            Assert.Equal(new[] { "1:enter:ball", "2:stay:ball", "3:stay:ball", "4:exit:ball" }, zoneLog.Log);
            Assert.Equal(new[] { "1:enter:zone", "2:stay:zone", "3:stay:zone", "4:exit:zone" }, ballLog.Log);
        }
        else
        {
            // a destroy takes effect at the end of the frame, after that frame's step
            var zoneExpect = how == "destroy object"
                ? new[] { "1:enter:ball", "2:stay:ball", "3:stay:ball", "4:stay:ball", "5:exit:ball" }
                : new[] { "1:enter:ball", "2:stay:ball", "3:stay:ball", "4:exit:ball" };
            Assert.Equal(zoneExpect, zoneLog.Log);
            // a disabled collider's object is still active and hears its exit; a switched-off or destroyed one does not
            var ballExpect = how switch
            {
                "disable collider" => new[] { "1:enter:zone", "2:stay:zone", "3:stay:zone", "4:exit:zone" },
                "destroy object" => new[] { "1:enter:zone", "2:stay:zone", "3:stay:zone", "4:stay:zone" },
                _ => new[] { "1:enter:zone", "2:stay:zone", "3:stay:zone" },
            };
            Assert.Equal(ballExpect, ballLog.Log);
        }
    }

    [Fact]
    public void Re_enabling_within_a_frame_ends_the_old_contact_and_starts_a_new_one()
    {
        using var host = NewHost();
        var (_, zoneLog) = TriggerBox("zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        var (ball, _, _) = KinematicBall("ball", Vector3.Zero, Vector3.Zero);
        host.RunFrames(1);
        // No step runs between the two switches, and the ball is back where it was. The old
        // contact must still be closed, with its exit before the new enter in the same step,
        // instead of carrying on as a stay.
        ball.Enabled = false;
        ball.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "1:enter:ball", "2:exit:ball", "2:enter:ball" }, zoneLog.Log);
    }

    [Fact]
    public void Layers_that_do_not_collide_report_nothing()
    {
        using var host = NewHost();
        // the matrix is the host's own; layers by number, as names are shared by every host in the process
        Physics.IgnoreLayerCollision(8, 9, true);
        // The pair is set as (8, 9) and read as (9, 8): the order of the layers doesn't matter.
        // Layer 8 against itself is left alone.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(Physics.GetIgnoreLayerCollision(8, 8));

        var (zone, zoneLog) = TriggerBox("zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        zone.SceneObject.Layer = 8;
        var (ball, _, ballLog) = KinematicBall("ball", Vector3.Zero, Vector3.Zero);
        ball.SceneObject.Layer = 9;
        // This ball keeps the default layer and serves as the control: its enter proves that the
        // zone works while the ignored pair stays silent.
        var (other, _, _) = KinematicBall("other", Vector3.Zero, Vector3.Zero);
        host.RunFrames(3);

        Assert.DoesNotContain(zoneLog.Log, l => l.Contains("ball"));
        Assert.Contains("1:enter:other", zoneLog.Log);
        Assert.DoesNotContain(ballLog.Log, l => l.Contains("zone"));

        // turning the pair back on gives the usual enter
        Physics.IgnoreLayerCollision(8, 9, false);
        host.RunFrames(1);
        // The two have overlapped since the start and nothing moved, so this enter comes from the
        // changed layer matrix alone.
        Assert.Contains("4:enter:ball", zoneLog.Log);
        _ = other;
    }

    [Fact]
    public void Triggers_see_static_and_dynamic_colliders_and_other_triggers_once_per_pair()
    {
        using var host = NewHost();
        var (_, zoneLog) = TriggerBox("zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        TriggerBox("zone2", new Vector3(1.5f, 0, 0), new Vector3(1f, 1f, 1f));
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>();
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 1, 0);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<RigidBody>();
        // The crate's underside is level with the wall's top at y = 0.5; without gravity it isn't
        // pulled down onto it.
        rb.UseGravity = false;
        host.RunFrames(1);

        // Sorted because the order of reports within a step is not part of the check. The exact
        // list still fails if a pair is reported twice.
        Assert.Equal(new[] { "1:enter:crate", "1:enter:wall", "1:enter:zone2" }, zoneLog.Log.OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void Kinematic_trigger_reports_static_walls_and_kinematic_bodies()
    {
        using var host = NewHost();
        var shot = new SceneObject("shot");
        // The radius is left at its default. The wall's face is at x = 0.3 and the monster's edge
        // at −0.3, so the sphere must reach beyond 0.3 to touch both.
        var s = shot.AddComponent<SphereCollider>();
        s.IsTrigger = true;
        shot.AddComponent<RigidBody>().IsKinematic = true;
        var shotLog = shot.AddComponent<PhysicsRecorder>();
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0.8f, 0, 0);
        wall.AddComponent<BoxCollider>();
        var wallLog = wall.AddComponent<PhysicsRecorder>();
        KinematicBall("monster", new Vector3(-0.8f, 0, 0), Vector3.Zero);
        host.RunFrames(1);
        Assert.Equal(new[] { "1:enter:monster", "1:enter:wall" }, shotLog.Log.OrderBy(l => l, StringComparer.Ordinal));
        // The wall is static and no trigger itself, yet it hears about the shot.
        Assert.Equal(new[] { "1:enter:shot" }, wallLog.Log);
    }

    [Fact]
    public void A_body_asleep_in_a_trigger_keeps_staying()
    {
        using var host = NewHost();
        new SceneObject("ground").AddComponent<GroundCollider>();
        // The zone spans y 0 to 2 and the crate starts between 1 and 2, so it is inside from the
        // first step and has room to fall without leaving.
        var (_, zoneLog) = TriggerBox("zone", new Vector3(0, 1, 0), new Vector3(4f, 2f, 4f));
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 1.5f, 0);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<RigidBody>();
        // About 200 steps, enough for the crate to land, settle and fall asleep.
        host.RunSeconds(4f);

        Assert.True(rb.IsSleeping);
        Assert.Equal("1:enter:crate", zoneLog.Log.First(l => l.EndsWith("crate")));
        // The last crate line must bear the number of the current step, which shows that stays
        // still arrive while the body sleeps.
        Assert.Equal($"{(int)MathF.Round(Time.GameTime / 0.02f)}:stay:crate", zoneLog.Log.Last(l => l.EndsWith("crate")));
        Assert.DoesNotContain(zoneLog.Log, l => l.Contains("exit"));
    }

    [Fact]
    public void Reports_reach_the_body_object_of_a_child_collider()
    {
        using var host = NewHost();
        var (_, zoneLog) = TriggerBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var root = new SceneObject("unit");
        // Ten units away, well outside the zone's −1 to 1, so the first step has nothing to
        // report.
        root.Transform.Position = new Vector3(10, 0, 0);
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var rootLog = root.AddComponent<PhysicsRecorder>();
        var child = new SceneObject("hitbox");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 0);
        var hitbox = child.AddComponent<SphereCollider>();
        host.RunFrames(1);
        Assert.Empty(zoneLog.Log);

        // The move takes effect in the next step, which is why the enter is tagged 2.
        rb.MovePosition(Vector3.Zero);
        host.RunFrames(1);
        Assert.Equal(new[] { "2:enter:hitbox" }, zoneLog.Log);
        // The collider sits on the child, but the recorder is on the root with the body, and that
        // is where the report lands. The zone, in turn, is given the child collider's name.
        Assert.Equal(new[] { "2:enter:zone" }, rootLog.Log);
        Assert.Equal(Vector3.Zero, child.Transform.Position);

        // the hitbox shifts inside the zone: the contact carries on, on the same shape
        var shape = hitbox.shapes[0];
        child.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        host.RunFrames(1);
        Assert.Equal("3:stay:hitbox", zoneLog.Log[^1]);
        Assert.Same(shape, hitbox.shapes[0]);

        // the hitbox alone moves out (an animation would do this): the body stays, the contact ends
        child.Transform.LocalPosition = new Vector3(0, 5, 0);
        host.RunFrames(1);
        Assert.Equal("4:exit:hitbox", zoneLog.Log[^1]);
        // The ray passes at y = 5, where only the hitbox is. The hit still names the root's body,
        // whose own position remains at the origin.
        Assert.True(Physics.Raycast(new Vector3(0, 5, -5), Vector3.UnitZ, out var hit));
        Assert.Equal("hitbox", hit.Collider.Name);
        Assert.Same(rb, hit.Rigidbody);
    }
}
