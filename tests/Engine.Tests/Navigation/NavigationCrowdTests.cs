/*
 * Lets small crowds walk by their avoidance velocity and checks how close they come, whether they
 * arrive and how still they stand. Walk builds a unit from an agent and a Walker, which moves the
 * transform by whatever velocity the agent offers in each update. Most tests poll a condition
 * through host.Until and use the same callback to record the worst value seen on the way, so a
 * brief collision is not missed once everybody has arrived. The last two tests look at cost and
 * repeatability: no allocations in a walking crowd, and identical positions from both neighbour
 * searches.
 */
using Engine.Navigation;
using static Engine.Tests.NavFixtures;

namespace Engine.Tests;

/// <summary>The crowd's local avoidance: agents pass each other and standing ones, keep to the mesh, stand still once there.</summary>
public class NavigationCrowdTests
{
    /// <summary>A unit that walks by its agent's avoidance velocity, as a game's unit would.</summary>
    sealed class Walker : Behaviour
    {
        public NavAgent Agent = null!;
        protected override void Update() => Transform.Position += Agent.AvoidanceVelocity * Time.DeltaTime;
    }

    /// <summary>
    /// The host and mesh must be in place first, since a goal given here is asserted to be
    /// accepted. Without a goal the unit is left with no destination.
    /// </summary>
    static NavAgent Walk(Vector3 at, Vector3? to = null, float radius = 0.45f, float speed = 3.5f)
    {
        var obj = new SceneObject("walker");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = radius;
        agent.Speed = speed;
        agent.StoppingDistance = 0.05f;
        obj.AddComponent<Walker>().Agent = agent;
        if (to is { } goal) Assert.True(agent.SetDestination(goal));
        return agent;
    }

    /// <summary>
    /// One square polygon with its edges 20 from the middle, far outside the paths the tests use,
    /// so only the agents themselves get in each other's way.
    /// </summary>
    static NavMesh Open(float half = 20f)
    {
        var b = new NavMeshBuilder();
        b.AddPolygon(Square(-half, -half, half, half));
        return b.Build("open");
    }

    /// <summary>A straight corridor along X from 0 to length, width wide, in pieces of 2.</summary>
    static NavMesh Corridor(float length, float width)
    {
        var b = new NavMeshBuilder();
        // The last piece is cut to the length: 16 gives eight whole pieces, while 5 would give 2,
        // 2 and 1.
        for (float x = 0; x < length; x += 2f) b.AddPolygon(Square(x, 0, MathF.Min(x + 2f, length), width));
        return b.Build("corridor");
    }

    /// <summary>
    /// Heights are left out, as bodies are compared as circles seen from above.
    /// </summary>
    static float DistXZ(Vector3 a, Vector3 b) => MathF.Sqrt(Geo.DistanceXZSquared(a, b));

    /// <summary>The largest overlap of two bodies in the crowd, as a share of the smaller radius.</summary>
    static float WorstOverlap(IReadOnlyList<NavAgent> crowd)
    {
        // Starting at 0 means a crowd that keeps apart scores 0, not a negative overlap.
        float worst = 0f;
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
            {
                // Below zero when the bodies overlap. Two radii of 0.45 with centres 0.81 apart
                // give -0.09, a share of 0.2.
                float gap = DistXZ(crowd[i].Transform.Position, crowd[j].Transform.Position) - crowd[i].Radius - crowd[j].Radius;
                worst = MathF.Max(worst, -gap / MathF.Min(crowd[i].Radius, crowd[j].Radius));
            }
        return worst;
    }

    [Theory]
    // two bodies wide, with 10 % to spare, and twice that
    [InlineData(4f * 0.45f * 1.1f)]
    [InlineData(8f * 0.45f)]
    public void Two_agents_head_on_in_a_corridor_pass_each_other_and_both_arrive(float width)
    {
        using var host = EngineHost.CreateHeadless();
        var mesh = Use(host, Corridor(16f, width)).Current!;
        float mid = width / 2f;
        // Both start on the same middle line, exactly head on, so neither has a side to prefer
        // from its position.
        var a = Walk(new Vector3(1, 0, mid), new Vector3(15, 0, mid));
        var b = Walk(new Vector3(15, 0, mid), new Vector3(1, 0, mid));
        var both = new[] { a, b };
        float worst = 0f, leftMesh = 0f;
        host.Until("both agents at the far ends of the corridor", () =>
        {
            worst = MathF.Max(worst, WorstOverlap(both));
            foreach (var x in both)
            {
                var p = x.Transform.Position;
                // Measures how far a body's centre is outside z 0 to width. Inside, both terms are
                // negative and the value stays 0.
                leftMesh = MathF.Max(leftMesh, MathF.Max(-p.Z, p.Z - width));
            }
            return DistXZ(a.Transform.Position, new Vector3(15, 0, mid)) < 0.1f && DistXZ(b.Transform.Position, new Vector3(1, 0, mid)) < 0.1f;
        }, 20f, () => $"a at {a.Transform.Position}, b at {b.Transform.Position} after {Time.GameTime:0.0} s");
        Assert.True(worst <= 0.1f, $"bodies overlapped by {worst:P0} of a radius");
        Assert.True(leftMesh <= 0.01f, $"a body left the corridor by {leftMesh:0.000}");
        Assert.True(mesh.WallCount > 0);
    }

    [Fact]
    public void A_ring_of_agents_crossing_to_the_far_side_all_arrive_apart_and_then_stand_still()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Open());
        const int n = 16;
        var crowd = new List<NavAgent>();
        var goals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // not quite even: a perfectly even ring closing on its middle jams as any real crowd would
            float angle = (i + 0.3f * MathF.Sin(i * 2.1f)) * MathF.Tau / n;
            // The distance from the middle varies between 5.5 and 6.5, so the agents do not all
            // meet there at the same moment.
            var at = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (6f + 0.5f * MathF.Cos(i * 1.7f));
            goals[i] = -at;
            crowd.Add(Walk(at, -at));
        }
        float worst = 0f;
        // The arrival test is a negated comparison, so a NaN distance counts as not arrived, and
        // so does the infinity of a path still pending.
        host.Until("every agent at the far side", () =>
        {
            worst = MathF.Max(worst, WorstOverlap(crowd));
            // arrived: within the stopping distance of the end of its way, where it wants to go no farther
            for (int i = 0; i < n; i++) if (!(crowd[i].RemainingDistance <= crowd[i].StoppingDistance)) return false;
            return true;
        }, 20f, () => "distance left, remaining, avoidance speed, position: " + string.Join(", ", crowd.Select((a, i) => $"{DistXZ(a.Transform.Position, goals[i]):0.000} {a.RemainingDistance:0.000} {a.AvoidanceVelocity.Length():0.000} {a.Transform.Position}")));
        Assert.True(worst <= 0.1f, $"bodies overlapped by {worst:P0} of a radius");

        // Taken once all have arrived; a crowd that kept jostling for its places would show up as
        // movement in the next second.
        var before = crowd.Select(a => a.Transform.Position).ToArray();
        host.RunSeconds(1f);
        for (int i = 0; i < n; i++)
        {
            float moved = Vector3.Distance(before[i], crowd[i].Transform.Position);
            Assert.True(moved < 0.01f, $"agent {i} moved {moved * 100f:0.00} cm in the second after arriving");
        }
    }

    [Fact]
    public void A_standing_agent_is_passed_around_and_does_not_move()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Open());
        // Given a goal and then stopped, so it has a reason to move and only IsStopped holds it
        // back.
        var standing = Walk(new Vector3(0, 0, 0), new Vector3(8, 0, 0));
        standing.IsStopped = true;
        // Starts 0.01 off the line, so the two are not perfectly aligned and one side is slightly
        // the nearer.
        var walker = Walk(new Vector3(-6, 0, 0.01f), new Vector3(6, 0, 0));
        float closest = float.MaxValue;
        host.Until("the walker past the standing agent", () =>
        {
            closest = MathF.Min(closest, DistXZ(walker.Transform.Position, standing.Transform.Position));
            return DistXZ(walker.Transform.Position, new Vector3(6, 0, 0)) < 0.1f;
        }, 10f);
        // Two radii of 0.45 touch at 0.9; a tenth of that is allowed as overlap, which makes 0.81.
        Assert.True(closest >= 0.9f * 0.9f, $"the walker came within {closest:0.00} of the standing one");
        // Compared exactly: the standing agent may not be nudged even by a rounding error.
        Assert.Equal(Vector3.Zero, standing.Transform.Position);
        Assert.Equal(Vector3.Zero, standing.AvoidanceVelocity);
    }

    [Theory]
    [InlineData(NavAvoidance.Off, false)]
    [InlineData(NavAvoidance.ObstacleOnly, true)]
    public void An_agent_out_of_the_crowd_walks_straight_and_only_an_obstacle_is_avoided(NavAvoidance mode, bool avoided)
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Open());
        var outsider = Walk(new Vector3(-6, 0, 0), new Vector3(6, 0, 0));
        // Set before the first frame, so the outsider has not taken a step in its default mode.
        outsider.Avoidance = mode;
        var other = Walk(new Vector3(6, 0, 0), new Vector3(-6, 0, 0));
        float outsiderSide = 0f, closest = float.MaxValue;
        host.Until("the outsider and the other past each other", () =>
        {
            outsiderSide = MathF.Max(outsiderSide, MathF.Abs(outsider.Transform.Position.Z));
            closest = MathF.Min(closest, DistXZ(outsider.Transform.Position, other.Transform.Position));
            return outsider.Transform.Position.X > 5.9f && other.Transform.Position.X < -5.9f;
        }, 10f);
        // Holds in both modes: neither makes the outsider give way. They differ in whether the
        // other one sees it.
        Assert.True(outsiderSide < 1e-3f, $"the outsider left its line by {outsiderSide:0.000}");
        // As an obstacle it is given nearly the full 0.9 of two radii; switched off, the other
        // walks straight through it.
        if (avoided) Assert.True(closest >= 0.85f, $"the other came within {closest:0.00}");
        else Assert.True(closest < 0.1f, $"the other kept {closest:0.00} away from an agent out of the crowd");
    }

    [Fact]
    public void A_more_important_agent_keeps_nearer_its_line()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Open());
        var important = Walk(new Vector3(-6, 0, 0), new Vector3(6, 0, 0));
        // The other keeps its default priority. The test relies on 10 ranking as more important
        // than that.
        important.AvoidancePriority = 10;
        var other = Walk(new Vector3(6, 0, 0.01f), new Vector3(-6, 0, 0.01f));
        float importantSide = 0f, otherSide = 0f;
        host.Until("the important agent and the other past each other", () =>
        {
            importantSide = MathF.Max(importantSide, MathF.Abs(important.Transform.Position.Z));
            // Measured from the agent's own line at z 0.01, so the starting offset does not count
            // as stepping aside.
            otherSide = MathF.Max(otherSide, MathF.Abs(other.Transform.Position.Z - 0.01f));
            return important.Transform.Position.X > 5.9f && other.Transform.Position.X < -5.9f;
        }, 10f);
        // Both may give way, but the important one by less than 60 % of what the other does.
        Assert.True(importantSide < otherSide * 0.6f, $"the important agent stepped {importantSide:0.00} aside, the other {otherSide:0.00}");
    }

    [Fact]
    public void Walls_are_the_mesh_outline_only()
    {
        using var host = EngineHost.CreateHeadless();
        var mesh = Strip(4);  // x 0…8, z 0…2, in four squares
        float total = 0f;
        for (int i = 0; i < mesh.WallCount; i++)
        {
            mesh.GetWall(i, out var a, out var b);
            // Only walls running across are rejected, and the two ends of the strip are excepted
            // by their x.
            total += DistXZ(a, b);
            // no wall across the strip between two squares
            Assert.False(MathF.Abs(a.X - b.X) < 1e-4f && a.X > 0.01f && a.X < 7.99f, $"a wall across the strip at x {a.X}");
        }
        // The outline is 8 + 8 + 2 + 2 = 20. The sum also catches an edge that is missing or
        // counted twice, which the check above would let through.
        Assert.Equal(2f * 8f + 2f * 2f, total, 2);
    }

    [Fact]
    public void A_walking_crowd_allocates_nothing_per_frame()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Open());
        var crowd = new List<NavAgent>();
        for (int i = 0; i < 30; i++)
        {
            float angle = i * MathF.Tau / 30;
            var at = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 8f;
            crowd.Add(Walk(at, -at));
        }
        // Lets the paths be planned and the first steps taken before measuring. The agents have 16
        // to walk at 3.5 per second, so they are still under way when the 120 measured frames end.
        host.RunFrames(30);
        // The counter covers the current thread. Nothing that allocates may come between the two
        // readings, or it would be charged to the crowd.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_thick_crowd_searched_on_the_fine_grid_moves_exactly_as_the_plain_search_moves_it()
    {
        // Agents on whole metres (many exactly as far from each other, some on cell edges) pressing round one goal, so
        // the order of equally near neighbours counts; the two searches must pick the same ones in the same order.
        Vector3[][] Run(int fineAbove)
        {
            // Each run has a host of its own, gone before the next run starts, so nothing carries
            // over between the two.
            using var host = EngineHost.CreateHeadless();
            Use(host, Open());
            // The threshold picks the search: int.MaxValue keeps this crowd on the plain one, 0
            // puts it on the fine grid.
            host.GetModule<NavigationSystem>().Crowd.FineSearchAbove = fineAbove;
            var crowd = new List<NavAgent>();
            // A 13 by 13 grid spaced 1.2 apart, with every third diagonal left out: 112 agents.
            // The middle is among those left out, so nobody starts on the goal.
            for (int x = -6; x <= 6; x++)
                for (int z = -6; z <= 6; z++)
                    if ((x + z) % 3 != 0) crowd.Add(Walk(new Vector3(x, 0, z) * 1.2f, Vector3.Zero));
            var frames = new Vector3[90][];
            for (int f = 0; f < frames.Length; f++)
            {
                host.Frame();
                // The positions are copied out in every frame, so a difference is reported at the
                // frame where it first appears.
                frames[f] = crowd.Select(a => a.Transform.Position).ToArray();
            }
            return frames;
        }
        var plain = Run(int.MaxValue);
        var fine = Run(0);
        // Compared without a tolerance: neighbours taken in another order could change the last
        // digits of a velocity, and that is the difference being looked for.
        for (int f = 0; f < plain.Length; f++)
            for (int i = 0; i < plain[f].Length; i++)
                Assert.True(plain[f][i] == fine[f][i], $"frame {f}, agent {i}: {fine[f][i]} on the fine grid, {plain[f][i]} plainly");
    }
}
