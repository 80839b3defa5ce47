/*
 * Pins down what a navigation agent promises the unit that carries it: when a path is planned,
 * what its readings say before and after, and which of the two owns the position. Each test
 * creates its own headless host, brings in a mesh, adds an agent and advances time by running
 * frames. Requests are accepted or refused at once but planned during a later frame, so the order
 * of SetDestination, Frame and the assertions matters. Two small behaviours, Chaser and Walker,
 * stand for game code that waits for a path and walks along it.
 */
using Engine.Navigation;
using static Engine.Tests.NavFixtures;

namespace Engine.Tests;

public class NavigationAgentTests
{
    /// <summary>
    /// The callers create the host and its mesh first. The transform is placed before the agent is
    /// added, so the agent starts at that spot. A radius of 0 lets the expected corners be the
    /// mesh's own corner points.
    /// </summary>
    static NavAgent MakeAgent(Vector3 at, float radius = 0f)
    {
        var obj = new SceneObject("monster");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = radius;
        return agent;
    }

    /// <summary>
    /// Compares by distance, so the errors of the three axes count together.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_destination_is_pending_on_the_frame_it_is_set_and_planned_on_a_later_one()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, LCorridor());
        var agent = MakeAgent(new Vector3(1, 0, 1));
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);

        Assert.True(agent.SetDestination(new Vector3(9, 0, 9)));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        // Infinity while the path is pending keeps a test such as "remaining below 0.3" from
        // reporting arrival too early.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        // With no path yet the steering target is the agent's own place, which gives a unit no
        // direction to walk in.
        AssertNear(new Vector3(1, 0, 1), agent.SteeringTarget);
        AssertNear(new Vector3(9, 0, 9), agent.Destination);

        host.Frame();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        AssertNear(new Vector3(8, 0, 2), agent.SteeringTarget);
        // The way bends at the corridor's inner corner (8, 0, 2). Both legs are √50 long, so the
        // sum is about 14.142.
        float expected = Vector3.Distance(new Vector3(1, 0, 1), new Vector3(8, 0, 2)) + Vector3.Distance(new Vector3(8, 0, 2), new Vector3(9, 0, 9));
        Assert.Equal(expected, agent.RemainingDistance, 3);
        // The corners include both ends: start, inner corner and destination.
        Assert.Equal(3, agent.Path.CornerCount);
    }

    /// <summary>
    /// The first three numbers place the agent and the last three the destination. In the last row
    /// the destination is over a point that is accepted at height 0, so its height of 5 alone
    /// causes the refusal.
    /// </summary>
    [Theory]
    // the agent stands off the mesh
    [InlineData(1f, 0f, 20f, 9f, 0f, 9f)]
    // the destination is too far from the mesh
    [InlineData(1f, 0f, 1f, 9f, 0f, 20f)]
    [InlineData(1f, 0f, 1f, 9f, 5f, 9f)]
    public void A_destination_is_refused_off_the_mesh(float ax, float ay, float az, float tx, float ty, float tz)
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, LCorridor());
        var agent = MakeAgent(new Vector3(ax, ay, az));
        Assert.False(agent.SetDestination(new Vector3(tx, ty, tz)));
        Assert.False(agent.PathPending);
        // A frame is run to show that the refused request was not queued after all.
        host.Frame();
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_disabled_agent_refuses_destinations_and_drops_its_path()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Strip(5));
        var agent = MakeAgent(new Vector3(1, 0, 1));
        Assert.True(agent.SetDestination(new Vector3(9, 0, 1)));
        host.Frame();
        Assert.True(agent.HasPath);
        agent.Enabled = false;
        // Disabling takes effect at once, without a frame in between.
        Assert.False(agent.HasPath);
        // The same destination was accepted above, so only the disabled state can refuse it.
        Assert.False(agent.SetDestination(new Vector3(9, 0, 1)));
    }

    [Fact]
    public void Remaining_distance_and_steering_follow_the_transform_as_the_unit_moves()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, LCorridor());
        var agent = MakeAgent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 9));
        host.Frame();

        float last = agent.RemainingDistance;
        var t = agent.Transform;
        // walk the unit toward the corner, then up the second leg, as its own code would
        var corner = new Vector3(8, 0, 2);
        // The walk ends at (7.9, 0, 1.9), just short of the corner, so the corner stays the next
        // steering point in all ten steps and the second leg counts in full.
        for (int i = 1; i <= 10; i++)
        {
            t.Position = Vector3.Lerp(new Vector3(1, 0, 1), new Vector3(7.9f, 0, 1.9f), i / 10f);
            host.Frame();
            float now = agent.RemainingDistance;
            Assert.True(now < last, $"step {i}: {now} is not below {last}");
            Assert.Equal(Vector3.Distance(t.Position, corner) + Vector3.Distance(corner, new Vector3(9, 0, 9)), now, 3);
            last = now;
        }
        // round the corner: the end is in sight
        t.Position = new Vector3(8.5f, 0, 3f);
        // No frame runs after the move: the distance and the steering target are worked out from
        // the transform as it stands when they are read.
        Assert.True(agent.RemainingDistance < last);
        AssertNear(new Vector3(9, 0, 9), agent.SteeringTarget);
        AssertNear(new Vector3(8.5f, 0, 3f), agent.NextPosition);
        Assert.Equal(Vector3.Distance(new Vector3(8.5f, 0, 3f), new Vector3(9, 0, 9)), agent.RemainingDistance, 3);
    }

    [Fact]
    public void The_agent_never_moves_or_turns_its_transform()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, LCorridor());
        var agent = MakeAgent(new Vector3(1, 0.2f, 1));
        agent.Transform.Rotation = Quat.Euler(0, 30, 0);
        // Read back after being set, so the exact comparison below is with the value the transform
        // really holds.
        var rotation = agent.Transform.Rotation;
        agent.Speed = 10f;
        agent.SetDestination(new Vector3(9, 0, 9));
        host.RunFrames(30);
        Assert.Equal(new Vector3(1, 0.2f, 1), agent.Transform.Position);
        Assert.Equal(rotation, agent.Transform.Rotation);
        // it stands on the surface below the unit, and would like to head for the corner
        AssertNear(new Vector3(1, 0, 1), agent.NextPosition);
        // Velocity reports what the unit did, and nothing moved it; DesiredVelocity reports what
        // the agent would like.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var desired = agent.DesiredVelocity;
        Assert.Equal(10f, desired.Length(), 3);
        // From its surface point (1, 0, 1) to the corner (8, 0, 2) the direction is (7, 0, 1),
        // scaled to the speed of 10.
        AssertNear(Vector3.Normalize(new Vector3(7, 0, 1)) * 10f, desired);
    }

    [Fact]
    public void Velocity_measures_how_the_unit_moved_over_the_frame()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Strip(5));
        var agent = MakeAgent(new Vector3(1, 0, 1));
        // This frame records the starting position; without it there would be no settled place to
        // measure the move from.
        host.Frame();
        agent.Transform.Position = new Vector3(1.1f, 0, 1);
        host.Frame();
        // 0.1 in a frame of 1/60 second is 6 per second. The tolerance is wider because dividing
        // by so short a time enlarges rounding errors.
        AssertNear(new Vector3(0.1f * 60f, 0, 0), agent.Velocity, 1e-2f);
    }

    [Fact]
    public void Warp_places_the_agent_and_drops_its_path()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Strip(5));
        var agent = MakeAgent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Frame();
        Assert.True(agent.HasPath);

        // The height of 0.3 is within reach of the surface, and the agent lands on it at height 0.
        Assert.True(agent.Warp(new Vector3(5, 0.3f, 1.5f)));
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        AssertNear(new Vector3(5, 0, 1.5f), agent.NextPosition);
        // the transform is the unit's: warping does not move it
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);

        Assert.True(agent.SetDestination(new Vector3(9, 0, 1)));
        host.Frame();
        // The path starts at the warped place, about 4.03 from the goal. Measured from the
        // transform, still at x 1, it would be 8.
        Assert.Equal(Vector3.Distance(new Vector3(5, 0, 1.5f), new Vector3(9, 0, 1)), agent.RemainingDistance, 3);

        Assert.False(agent.Warp(new Vector3(50, 0, 50)));
        // A failed warp does not leave the agent where it was: it is off the mesh afterwards.
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void ResetPath_drops_the_path_and_a_pending_request()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Strip(5));
        var agent = MakeAgent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Frame();
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathInvalid, agent.PathStatus);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        AssertNear(new Vector3(1, 0, 1), agent.SteeringTarget);

        agent.SetDestination(new Vector3(9, 0, 1));
        // Here the reset comes before any frame could plan the request, and the frame below shows
        // that it was really dropped.
        agent.ResetPath();
        Assert.False(agent.PathPending);
        host.Frame();
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void With_position_updating_off_the_agent_stays_where_it_was_put()
    {
        using var host = EngineHost.CreateHeadless();
        var b = new NavMeshBuilder();
        // a slope climbing 2 over x 0…10
        b.AddPolygon(new Vector3(0, 0, 0), new Vector3(10, 2, 0), new Vector3(10, 2, 2), new Vector3(0, 0, 2));
        Use(host, b.Build());
        var agent = MakeAgent(new Vector3(1, 0.2f, 1));
        agent.UpdatePosition = false;
        agent.Transform.Position = new Vector3(5, 1, 1);
        host.Frame();
        // The ground rises 0.2 for each unit of x. The transform has gone to x 5, but the agent
        // keeps the 0.2 of x 1.
        Assert.Equal(0.2f, agent.NextPosition.Y, 3);
        Assert.Equal(1f, agent.NextPosition.X, 3);

        // the unit's code keeps the agent in step horizontally; the agent gives the ground height there
        var unit = agent.Transform.Position;
        // The height passed in is the old 0.2, yet the agent ends up at 1: x and z choose the spot
        // and the mesh supplies the height.
        agent.NextPosition = new Vector3(unit.X, agent.NextPosition.Y, unit.Z);
        AssertNear(new Vector3(5, 1, 1), agent.NextPosition);

        agent.UpdatePosition = true;
        agent.Transform.Position = new Vector3(7.5f, 2.2f, 1);
        // Ground at x 7.5 is 1.5, so the unit is 0.7 above it and still snaps down. Turning the
        // updating back on makes the agent follow the transform without a frame.
        AssertNear(new Vector3(7.5f, 1.5f, 1), agent.NextPosition);
        // more than the snap distance over the ground: off the mesh
        agent.Transform.Position = new Vector3(7.5f, 4f, 1);
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void An_agent_on_one_island_gets_a_partial_path_to_the_other()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Islands());
        var agent = MakeAgent(new Vector3(1, 0, 2));
        Assert.True(agent.SetDestination(new Vector3(12, 0, 2)));
        host.Frame();
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        // The distance runs to the end of the partial path, 3 away, and not to the destination 11
        // away. A small value therefore does not prove arrival when the status is partial.
        Assert.Equal(3f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void When_its_scene_is_replaced_the_agent_leaves_the_mesh_and_its_path()
    {
        using var host = EngineHost.CreateHeadless();
        var nav = host.GetModule<NavigationSystem>();
        // The mesh is added while the scene loads, which ties it to that scene: replacing the
        // scene takes it away.
        host.Scenes.Register("Level", _ => nav.Add(Strip(5)));
        host.Scenes.Register("Lobby", _ => { });
        host.Scenes.LoadSceneNow("Level");
        var keeper = new SceneObject("player");
        // Marked persistent so that the agent outlives the scene that brought its mesh.
        host.Scenes.MarkPersistent(keeper);
        keeper.Transform.Position = new Vector3(1, 0, 1);
        var agent = keeper.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Frame();
        Assert.True(agent.HasPath);

        host.Scenes.LoadSceneNow("Lobby");
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(9, 0, 1)));

        host.Scenes.LoadSceneNow("Level");
        // The agent finds the new mesh by itself, without a warp, but a destination has to be set
        // again.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 1)));
    }

    [Fact]
    public void Requests_beyond_the_frame_budget_wait_for_a_later_frame()
    {
        using var host = EngineHost.CreateHeadless();
        var nav = Use(host, Strip(5));
        nav.MaxPathsPerFrame = 2;
        // Five starts from z 0.2 to 1.4, inside the strip's width of 2.
        var agents = Enumerable.Range(0, 5).Select(i => MakeAgent(new Vector3(1, 0, 0.2f + 0.3f * i))).ToArray();
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(9, 0, 1)));
        host.Frame();
        Assert.Equal(2, agents.Count(a => a.HasPath));
        Assert.Equal(3, agents.Count(a => a.PathPending));
        // With two paths a frame, five requests take three frames: 2, 2 and 1.
        host.RunFrames(2);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
    }

    sealed class Chaser : Behaviour
    {
        public NavAgent Agent = null!;
        public Vector3 Target;
        /// <summary>
        /// Stays at -1 until the routine has run to its end, so a routine that hangs cannot look
        /// like a short wait.
        /// </summary>
        public int FramesWaited = -1;
        public bool Accepted;

        public System.Collections.IEnumerator FindPos()
        {
            Agent.ResetPath();
            Accepted = Agent.SetDestination(Target);
            int start = Time.FrameCount;
            // Both conditions are tested anew whenever the routine is resumed. The test expects
            // one frame in total, so the second wait must not cost a frame of its own when the
            // path is already there.
            yield return Wait.While(() => Agent.PathPending);
            yield return Wait.Until(() => Agent.HasPath);
            FramesWaited = Time.FrameCount - start;
        }
    }

    [Fact]
    public void A_destination_set_from_a_routine_is_ready_when_the_routine_next_resumes()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, LCorridor());
        var agent = MakeAgent(new Vector3(1, 0, 1));
        var chaser = agent.SceneObject.AddComponent<Chaser>();
        chaser.Agent = agent;
        chaser.Target = new Vector3(9, 0, 9);
        host.Frame();
        chaser.StartRoutine(chaser.FindPos());
        // No frame has run yet: starting the routine carries it to its first yield at once, past
        // SetDestination.
        Assert.True(chaser.Accepted);
        host.RunFrames(3);
        Assert.Equal(1, chaser.FramesWaited);
        AssertNear(new Vector3(8, 0, 2), agent.SteeringTarget);
    }

    /// <summary>Moves itself toward the agent's steering point, the way a chasing monster does.</summary>
    sealed class Walker : Behaviour
    {
        public NavAgent Agent = null!;
        public float Speed = 4f;
        public bool LeftMesh;

        /// <summary>
        /// With position updating off, the unit has to carry the agent along. The agent's own
        /// height is handed back, as the mesh decides it.
        /// </summary>
        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            Agent.NextPosition = new Vector3(p.X, Agent.NextPosition.Y, p.Z);
        }

        protected override void Update()
        {
            if (!Agent.IsOnNavMesh || !Agent.HasPath || Agent.PathPending) return;
            var p = Transform.Position;
            var dir = Agent.SteeringTarget - p;
            // Steering is horizontal only; a height difference would otherwise shorten the step
            // across the ground.
            dir.Y = 0;
            // Normalizing a vector of length zero gives NaN, which would then spread into the
            // position.
            if (dir.Length() <= 0.01f) return;
            // The step is cut to the distance left, so the unit stops on the steering point and
            // does not swing past it.
            var next = p + Vector3.Normalize(dir) * MathF.Min(Speed * Time.DeltaTime, dir.Length());
            Transform.Position = new Vector3(next.X, Agent.NextPosition.Y, next.Z);
            // over the mesh, seen from above (its height lags a step behind on slopes)
            var nav = EngineHost.Current!.GetModule<NavigationSystem>();
            // The horizontal limit is squared: 1e-6 allows 0.001. The flag is not cleared again,
            // so one bad frame fails the test.
            if (!nav.ProjectToSurface(Transform.Position, out var hit, 1f) || Geo.DistanceXZSquared(hit.Position, Transform.Position) > 1e-6f)
                LeftMesh = true;
        }
    }

    [Theory]
    [InlineData("L")]
    [InlineData("level")]
    public void A_unit_walking_to_its_steering_points_arrives_without_leaving_the_mesh(string layout)
    {
        using var host = EngineHost.CreateHeadless();
        Vector3 start = new(1, 0, 1), end = new(9, 0, 9);
        if (layout == "L") Use(host, LCorridor());
        else
        {
            var level = NavLevel.Build();
            Use(host, level.Mesh);
            start = level.Start; end = level.End;
        }
        var agent = MakeAgent(start, radius: 0.4f);
        agent.UpdatePosition = false;
        var walker = agent.SceneObject.AddComponent<Walker>();
        walker.Agent = agent;
        // Walker moves by its own speed, not the agent's; the larger level gets ten times as much
        // within the same 30 seconds.
        walker.Speed = layout == "L" ? 4f : 40f;
        Assert.True(agent.SetDestination(end));
        host.Until("the agent within 0.3 of its destination", () => !agent.PathPending && agent.RemainingDistance < 0.3f, 30f);
        Assert.False(walker.LeftMesh);
        // Checked as a straight distance to the goal, because the remaining distance would also
        // shrink to nothing at the end of a partial path.
        Assert.True(Vector3.Distance(agent.Transform.Position, end) < 0.3f);
    }
}
