/*
 * Checks the motion of FollowSmoothMover step by step, and the switch from held to falling in
 * PhysicsResolver. The mover is a plain object: Follow gives it a host, a target and an arrival
 * callback, and the tests then call Update with chosen time steps, so the expected positions can
 * be worked out by hand. The resolver test instead lets the engine run, because the physics
 * simulation moves the part.
 */
using DorivIriver.Korvath;
using Engine.Physics;

namespace Game.Tests;

public class MovementTests
{
    /// <summary>
    /// Needs a live engine host, which each test creates first. The returned host is the transform
    /// that gets moved, not the engine.
    /// </summary>
    static (Transform host, Transform target) Pair(Vector3 hostPos, Vector3 targetPos)
    {
        var host = new SceneObject("pickup").Transform;
        host.Position = hostPos;
        var target = new SceneObject("player").Transform;
        target.Position = targetPos;
        return (host, target);
    }

    [Fact]
    public void The_accelerating_mover_starts_from_rest_and_speeds_up_by_its_acceleration()
    {
        using var engine = EngineHost.CreateHeadless();
        var (host, target) = Pair(Vector3.Zero, new Vector3(0, 0, 100));
        var mover = new FollowSmoothMover();
        mover.Follow(host, target, null);
        Assert.True(mover.IsMoving);
        mover.Update(1f / 60f);
        // Speed is raised before the move: 50 x 1/60 = 0.833, then 0.833 x 1/60 = 50/3600. The
        // second step adds 100/3600, giving 150/3600 in all.
        Assert.Equal(50f / 60f, mover.CurrentSpeed, 5);
        Assert.Equal(50f / 3600f, host.Position.Z, 6);
        mover.Update(1f / 60f);
        Assert.Equal(100f / 60f, mover.CurrentSpeed, 5);
        Assert.Equal(150f / 3600f, host.Position.Z, 5);

        // capped at the speed limit, and never past the target
        mover.MaxSpeed = 2f;
        // Uncapped, 100 steps would add about 83 to the speed. At 2 units a second they cover at
        // most 3.4 units, so the target at 100 is still far off.
        for (int i = 0; i < 100; i++) mover.Update(1f / 60f);
        Assert.Equal(2f, mover.CurrentSpeed);
        mover.MaxSpeed = 10000f;
        mover.Acceleration = 100000f;
        // One second at up to 10000 units a second would overshoot the remaining 97 or so; the
        // step must end exactly on the target.
        mover.Update(1f);
        Assert.Equal(target.Position, host.Position);
    }

    [Fact]
    public void The_approach_mover_covers_its_rate_times_the_frame_time_of_what_is_left()
    {
        using var engine = EngineHost.CreateHeadless();
        var (host, target) = Pair(Vector3.Zero, new Vector3(10, 0, 0));
        var mover = new FollowSmoothMover { Smooth = FollowSmoothMover.SmoothType.Lerp, LerpSpeed = 6f };
        mover.Follow(host, target, null);
        mover.Update(0.1f);
        // The share covered is 6 x 0.1 = 0.6 of what is left: 6 of 10, then 2.4 of the remaining
        // 4, which makes 8.4.
        Assert.Equal(6f, host.Position.X, 5);
        mover.Update(0.1f);
        Assert.Equal(8.4f, host.Position.X, 5);
        mover.Update(1f);                        // clamped to the whole way
        Assert.Equal(10f, host.Position.X, 5);
    }

    [Fact]
    public void Arrival_is_reported_once_in_the_step_after_coming_within_reach_and_a_moving_target_is_chased()
    {
        using var engine = EngineHost.CreateHeadless();
        var (host, target) = Pair(Vector3.Zero, new Vector3(0, 0, 5));
        int finished = 0;
        var mover = new FollowSmoothMover();
        mover.Follow(host, target, () => finished++);
        int steps = 0;
        // The step limit turns a mover that never arrives into a failed check instead of an
        // endless loop.
        while (mover.IsMoving && steps < 1000)
        {
            target.Position += new Vector3(0.01f, 0, 0);
            mover.Update(1f / 60f);
            steps++;
        }
        Assert.Equal(1, finished);
        // Arrival comes one step after getting within 0.25, and the target has moved another 0.01
        // by then.
        Assert.True(Vector3.Distance(host.Position, target.Position) <= 0.25f + 0.01f);
        mover.Update(1f / 60f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_host_already_in_reach_arrives_on_the_first_step_without_moving()
    {
        using var engine = EngineHost.CreateHeadless();
        var (host, target) = Pair(Vector3.Zero, new Vector3(0.2f, 0, 0));
        int finished = 0;
        var mover = new FollowSmoothMover();
        mover.Follow(host, target, () => finished++);
        mover.Update(1f / 60f);
        Assert.Equal(1, finished);
        Assert.False(mover.IsMoving);
        Assert.Equal(Vector3.Zero, host.Position);
    }

    [Fact]
    public void A_vanished_target_pauses_the_flight_and_stop_ends_it_silently()
    {
        using var engine = EngineHost.CreateHeadless();
        // At 0.1 the target is already within reach, so the first update would report arrival if
        // the target were not destroyed before it.
        var (host, target) = Pair(Vector3.Zero, new Vector3(0, 0, 0.1f));
        int finished = 0;
        var mover = new FollowSmoothMover();
        mover.Follow(host, target, () => finished++);
        EngineObject.DestroyImmediate(target.SceneObject);
        for (int i = 0; i < 10; i++) mover.Update(1f / 60f);
        Assert.True(mover.IsMoving);
        Assert.Equal(0, finished);

        var other = new SceneObject("other").Transform;
        mover.Follow(host, other, () => finished++);
        mover.Stop();
        mover.Update(1f / 60f);
        Assert.False(mover.IsMoving);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_disabled_mover_reports_arrival_at_once_and_moves_nothing()
    {
        using var engine = EngineHost.CreateHeadless();
        var (host, target) = Pair(Vector3.Zero, new Vector3(0, 0, 10));
        int finished = 0;
        var mover = new FollowSmoothMover { Enabled = false };
        mover.Follow(host, target, () => finished++);
        // The callback has to run inside Follow, as no update has happened yet; callers waiting
        // for arrival are not left hanging.
        Assert.Equal(1, finished);
        Assert.False(mover.IsMoving);
        Assert.Null(mover.Target);
        mover.Update(1f);
        Assert.Equal(Vector3.Zero, host.Position);
    }

    [Fact]
    public void A_physics_resolver_holds_its_part_until_switched_on_then_it_falls_and_lands()
    {
        using var engine = EngineHost.CreateHeadless();
        new SceneObject("ground").AddComponent<GroundCollider>();
        var part = new SceneObject("boss part");
        // Kept inactive while it is put together, so position, collider and body are all in place
        // when the resolver's part becomes active.
        part.SetActive(false);
        part.Transform.Position = new Vector3(0, 4, 0);
        var coll = part.AddComponent<BoxCollider>();
        var body = part.AddComponent<RigidBody>();
        var resolver = part.AddComponent<PhysicsResolver>();
        part.SetActive(true);
        Assert.Same(body, resolver.RigBody);
        Assert.Same(coll, resolver.Coll);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);

        engine.RunSeconds(1f);
        // A free fall would drop it almost 5 units in this second, so an unchanged height shows
        // that it is held.
        Assert.Equal(4f, part.Transform.Position.Y, 3);

        resolver.PhysicsEnabled = true;
        Assert.True(resolver.PhysicsEnabled);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        // Falling 3.5 units takes under a second at earth gravity, which leaves the rest for
        // settling. The centre then lies half a unit above the ground.
        engine.RunSeconds(3f);
        Assert.Equal(0.5f, part.Transform.Position.Y, 1);   // the unit box rests on the ground
    }
}
