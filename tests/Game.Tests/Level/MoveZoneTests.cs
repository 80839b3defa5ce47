/*
 * Checks how road and arena move zones turn a distance into progress and a position, how an arena
 * takes the player over from its incoming road, and how a closed gate limits a road. MoveAlongPath
 * takes the progress by reference, changes it and returns the point there; the clamp and progress
 * queries work from a position instead. An arena with an incoming road lets that road answer until
 * HasTransfered becomes true, after which the ring answers. The gate test builds a dormant level,
 * since its border handlers need the finished hierarchy before they wake.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.LevelFixtures;

namespace Game.Tests;

/// <summary>Road and arena move zones, joining the ring from the road, and the border before a closed gate.</summary>
public class MoveZoneTests
{
    const float Tolerance = 1e-3f;

    /// <summary>
    /// Compares by distance, so the errors on all three axes together must stay within the
    /// tolerance, and the message shows both points.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The road is 100 long, so a delta of 1 is 0.01 of progress. In the first case 0.7 is clamped
    /// to 0.6 and then moved to 0.61; in the third 0.5 is inside the borders and moves by 0.2 to
    /// 0.7, past the upper one.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.6f, 0.7f, 1f, 0.61f)]    // clamped to the upper border before the move
    [InlineData(0.2f, 0.6f, 0.1f, -1f, 0.19f)]   // and to the lower one
    [InlineData(0.2f, 0.6f, 0.5f, 20f, 0.7f)]    // one step may overshoot …
    [InlineData(0.2f, 0.6f, 0.7f, 0f, 0.6f)]     // … the next pulls it back
    [InlineData(0f, 1f, 0.95f, 10f, 1f)]         // the road's end stops it
    public void Road_moves_from_its_clamped_progress(float min, float max, float progress, float delta, float expected)
    {
        using var host = EngineHost.CreateHeadless();
        var road = Road(Vector3.Zero, new Vector3(100, 0, 0));
        road.ProgressBorderMin = min;
        road.ProgressBorderMax = max;
        var point = road.MoveAlongPath(ref progress, delta);
        Assert.Equal(expected, progress, Tolerance);
        Near(new Vector3(100 * expected, 0, 0), point);
    }

    [Fact]
    public void Road_reads_progress_forward_and_clamps_positions_onto_its_path_keeping_the_height()
    {
        using var host = EngineHost.CreateHeadless();
        var road = Road(Vector3.Zero, new Vector3(100, 0, 0));
        Assert.Equal(0f, road.ProgressBorderMin);
        Assert.Equal(1f, road.ProgressBorderMax);
        // The point lies 4 beside and 3 above the road, and only its place along the road counts:
        // 25 of 100.
        Assert.Equal(0.25f, road.GetProgressByPosition(new Vector3(25, 3, 4)), Tolerance);
        Near(new Vector3(1, 0, 0), road.GetForward(new Vector3(25, 3, 4)), Tolerance);
        // Not a unit vector, unlike the result of GetForward: its length here is that of the whole
        // road, so a caller that needs a direction has to normalize it.
        Near(new Vector3(100, 0, 0), road.GetForwardByProgress(0.3f), 0.1f); // the tangent as the spline gives it
        Near(new Vector3(30, 0, 0), road.GetPositionByProgress(0.3f));

        // Only the sideways 7 is removed; the height of 5 stays. With Clamp off the position comes
        // back unchanged.
        Near(new Vector3(30, 5, 0), road.ClampPosition(new Vector3(30, 5, 7)));
        road.Clamp = false;
        Assert.Equal(new Vector3(30, 5, 7), road.ClampPosition(new Vector3(30, 5, 7)));
    }

    /// <summary>
    /// Makes an arena with its default radii. Without an incoming road the ring answers from the
    /// first call; with one, the road comes first.
    /// </summary>
    static ArenaMoveZone Arena(Vector3 centre, MoveZone? incoming = null)
    {
        var zone = new SceneObject("arena").AddComponent<ArenaMoveZone>();
        zone.Transform.Position = centre;
        zone.IncomingZone = incoming;
        return zone;
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]     // Radius × π is half a circle
    [InlineData(0.9f, 0.25f, 0.15f)] // wraps past a full turn
    [InlineData(0.05f, -0.1f, 0.95f)] // and back below zero
    [InlineData(0.25f, 0.25f, 0.5f)]
    public void Arena_moves_round_the_ring_and_wraps_its_progress(float progress, float turns, float expected)
    {
        using var host = EngineHost.CreateHeadless();
        var arena = Arena(new Vector3(3, 2, -4));
        // The expected points below are worked out with 7.5, so a changed default should fail here
        // and not as a wrong position.
        Assert.Equal(7.5f, arena.Radius);
        float start = progress;
        // The distance is a share of the circumference, so progress grows by exactly that share:
        // 0.9 + 0.25 = 1.15 wraps to 0.15, and 0.05 - 0.1 = -0.05 wraps to 0.95.
        var point = arena.MoveAlongPath(ref progress, turns * 2f * MathF.PI * arena.Radius);
        Assert.True(arena.HasTransfered);
        Assert.Equal(expected, progress, Tolerance);
        // Uses the progress from before the move, since the call has overwritten it. The angle
        // needs no wrapping because sine and cosine repeat every turn.
        float a = (start + turns) * 2f * MathF.PI;
        Near(new Vector3(3, 2, -4) + 7.5f * new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), point);
    }

    [Fact]
    public void Arena_places_the_ring_on_the_ground_height_when_one_is_given()
    {
        using var host = EngineHost.CreateHeadless();
        var arena = Arena(new Vector3(0, 2, 0));
        try
        {
            ArenaMoveZone.GroundHeight = p => p.X * 0.1f;
            float progress = 0f;
            // At progress 0 the point is 7.5 along x, so the ground gives 0.75, which replaces the
            // centre's height of 2.
            Assert.Equal(0.75f, arena.MoveAlongPath(ref progress, 0f).Y, Tolerance);
        }
        finally { ArenaMoveZone.GroundHeight = null; }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.25f, -1f, 0f)]
    [InlineData(0.6f, 0.5878f, -0.809f)]
    public void Arena_forward_points_toward_growing_progress(float progress, float x, float z)
    {
        using var host = EngineHost.CreateHeadless();
        var arena = Arena(new Vector3(10, 0, 10));
        Near(new Vector3(x, 0, z), arena.GetForwardByProgress(progress), Tolerance);
        // Goes from progress to a point and back to a direction. With the centre at (10, 0, 10)
        // this works only if GetForward measures from the arena's centre.
        Near(new Vector3(x, 0, z), arena.GetForward(arena.GetPositionByProgress(progress)), Tolerance);
        float a = 2f * MathF.PI * progress;
        // The point is one unit from the centre, not at Radius as MoveAlongPath gives it, so it
        // tells the direction and not where the player stands.
        Near(new Vector3(10 + MathF.Cos(a), 0, 10 + MathF.Sin(a)), arena.GetPositionByProgress(progress), Tolerance);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0.25f)]
    [InlineData(-5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, -5f, -0.25f)] // a half turn either way of the x axis
    public void Arena_progress_of_a_position_is_its_world_angle(float x, float y, float z, float expected)
    {
        using var host = EngineHost.CreateHeadless();
        // The result runs from minus half a turn to plus half a turn, so straight down the z axis
        // is -0.25 and not 0.75, whereas MoveAlongPath keeps its progress between 0 and 1.
        Assert.Equal(expected, Arena(Vector3.Zero).GetProgressByPosition(new Vector3(x, y, z)), Tolerance);
    }

    [Theory]
    [InlineData(2f, 0f, 5f)]   // inside the inner radius: pushed out
    [InlineData(20f, 0f, 10f)] // beyond the outer: pulled in
    [InlineData(7f, 0f, 7f)]
    [InlineData(3f, 4f, 5f)]   // the height counts in the length
    public void Arena_clamps_a_position_into_the_ring(float x, float y, float expectedLength)
    {
        using var host = EngineHost.CreateHeadless();
        var c = new Vector3(1, 0, 1);
        var arena = Arena(c);
        var offset = new Vector3(x, y, 0);
        // Only the length of the offset changes, to between 5 and 10, and its direction stays. (3,
        // 4) has length 5, so it already lies on the inner edge and is not moved.
        Near(c + Vector3.Normalize(offset) * expectedLength, arena.ClampPosition(c + offset));
        Assert.True(arena.HasTransfered);
    }

    [Fact]
    public void The_player_stays_on_the_incoming_road_until_it_reaches_the_ring_then_joins_at_the_world_angle()
    {
        using var host = EngineHost.CreateHeadless();
        var road = Road(Vector3.Zero, new Vector3(0, 0, 40));
        // The outer radius is 10, so the ring's near edge is at z = 40, exactly where the road
        // ends.
        var arena = Arena(new Vector3(0, 0, 50), road);

        float progress = 0.5f;
        // 0.5 of a 40 long road is z = 20, and 4 more makes 24, or 0.6. That is 26 from the
        // centre, so the road still answers.
        Near(new Vector3(0, 0, 24), arena.MoveAlongPath(ref progress, 4f));
        Assert.Equal(0.6f, progress, Tolerance);
        Assert.False(arena.HasTransfered);
        Near(new Vector3(0, 0, 1), arena.GetForward(new Vector3(0, 0, 24)), Tolerance);
        Assert.Equal(0.6f, arena.GetProgressByPosition(new Vector3(1, 0, 24)), Tolerance);
        Near(new Vector3(0, 0, 20), arena.ClampPosition(new Vector3(3, 0, 20))); // far from the ring: the road clamps
        Assert.False(arena.HasTransfered);

        // 0.4 outside the outer radius: joins. The entry angle is the world angle of (0, 39.6) less a quarter turn.
        progress = 0.99f;
        var point = arena.MoveAlongPath(ref progress, 0f);
        Assert.True(arena.HasTransfered);
        Assert.Equal(0f, progress, Tolerance);
        // Progress 0 is the ring's point along x from its centre, so joining places the player
        // there and not at the point nearest the road's end.
        Near(new Vector3(7.5f, 0, 50), point);

        // Joined for good: the ring answers from now on.
        Assert.Equal(0f, arena.GetProgressByPosition(new Vector3(5, 0, 0)), Tolerance);
        Near(new Vector3(0, 0, 45), arena.ClampPosition(new Vector3(0, 0, 48)));
    }

    /// <summary>
    /// Both cases stand about 7 outside the ring, too far to join by distance, so progress alone
    /// decides, with the limit between 0.9985 and 0.999.
    /// </summary>
    [Theory]
    [InlineData(0.9985f, false)]
    [InlineData(0.999f, true)] // far from the ring, but at the end of the road
    public void The_end_of_the_incoming_road_joins_the_ring_however_far_it_is(float progress, bool joins)
    {
        using var host = EngineHost.CreateHeadless();
        var road = Road(new Vector3(-20, 0, 0), new Vector3(-15, 0, 0));
        var arena = Arena(Vector3.Zero, road);
        arena.MaxRadius = 8f; // the road ends 7 outside
        arena.MoveAlongPath(ref progress, 0f);
        Assert.Equal(joins, arena.HasTransfered);
        if (joins) Assert.Equal(0.25f, progress, Tolerance); // angle of (-15, 0) is half a turn, less a quarter
    }

    [Fact]
    public void Arena_clamp_near_the_ring_joins_it_from_the_road()
    {
        using var host = EngineHost.CreateHeadless();
        var road = Road(Vector3.Zero, new Vector3(0, 0, 40));
        var arena = Arena(new Vector3(0, 0, 50), road);
        // 39.7 is 10.3 from the centre, near enough to join. The ring then pulls the point in to
        // 10, at z = 40, where the road would have left it at 39.7.
        Near(new Vector3(0, 0, 40), arena.ClampPosition(new Vector3(0, 0, 39.7f)));
        Assert.True(arena.HasTransfered);
    }

    [Fact]
    public void Road_border_stops_the_player_short_of_the_closed_gate_and_frees_the_road_when_it_opens()
    {
        using var host = EngineHost.CreateHeadless();
        var root = Dormant("level");
        var scene = root.AddComponent<RaidScene>();
        var sequencer = Child(root, "stages").AddComponent<RaidStagesPlayer>();
        scene.RaidStages = sequencer;
        var road0 = Road(Vector3.Zero, new Vector3(100, 0, 0), root);
        var road1 = Road(new Vector3(100, 0, 0), new Vector3(200, 0, 0), root);
        var road2 = Road(new Vector3(200, 0, 0), new Vector3(300, 0, 0), root);
        // The ToArray matters: a bare Select would build new stages every time it was gone
        // through.
        var stages = new[] { road0, road1, road2 }.Select((zone, i) =>
            Stage<RoadRaidStage>(monsters: 1, zone: zone, name: $"stage {i}", parent: sequencer.SceneObject).Stage).ToArray();
        stages[0].FinishGate!.Transform.Position = new Vector3(80, 0, 3);
        stages[1].FinishGate = null;
        foreach (var stage in stages)
            Child(stage.SceneObject, "border").AddComponent<RoadGateBorderHandler>();
        sequencer.CollectStages();
        root.SetActive(true);
        Assert.Same(stages[0], stages[0].GetComponentInChildren<RoadGateBorderHandler>()!.RaidStage);

        sequencer.ActivateStage(0);
        // The gate projects onto the road at 80 of 100, its sideways 3 not counting, and the
        // border is set 5 units before it. The next road receives the same 0.75 as its lower
        // border.
        Assert.Equal(0.75f, road0.ProgressBorderMax, Tolerance);
        Assert.Equal(0.75f, road1.ProgressBorderMin, Tolerance);
        float progress = 0.9f;
        road0.MoveAlongPath(ref progress, 0f);
        Assert.Equal(0.75f, progress, Tolerance);

        stages[0].FinishGate!.Open();
        // Opening frees only the upper border of this road; the lower border of the next one keeps
        // its value.
        Assert.Equal(1f, road0.ProgressBorderMax);
        Assert.Equal(0.75f, road1.ProgressBorderMin, Tolerance);

        // Without a finish gate the borders stay.
        sequencer.ActivateStage(1);
        Assert.Equal(1f, road1.ProgressBorderMax);
        Assert.Equal(0f, road2.ProgressBorderMin);
    }
}
