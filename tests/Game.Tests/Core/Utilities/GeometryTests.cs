/*
 * Checks the maths helpers against values worked out by hand: Catmull-Rom curves, projection on
 * lines and segments, circle and sector points, vector rotation, scaled curves, random values and
 * measured velocity. The pure calculations run without an engine; a headless host is opened where
 * a test needs the log, the random source or frame time. Near compares vectors within a small
 * distance, while exact equality is kept for points that should be returned unchanged.
 */
using DorivIriver.Core;

namespace Game.Tests;

public class GeometryTests
{
    static readonly Vector3 P1 = new(0, 0, 0), P2 = new(1, 0, 0), P3 = new(2, 1, 0), P4 = new(3, 1, 2);

    /// <summary>
    /// The comparison is strict and written so that a NaN distance fails too.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Catmull_rom_without_loop_makes_only_the_inner_segment()
    {
        // Only P2 to P3 has a neighbour on both sides, so one segment is made: its start plus four
        // steps of 0.25 gives 5 points.
        var points = CatmullRomCalculator.CalculatePoints(new List<Vector3> { P1, P2, P3, P4 }, false, 0.25f);
        Assert.Equal(5, points.Count);
        Assert.Equal(P2, points[0]);
        for (int k = 1; k <= 4; k++)
            Near(CatmullRomCalculator.GetCatmullRomPosition(k * 0.25f, P1, P2, P3, P4), points[k]);
        Near(P3, points[4]);
    }

    [Fact]
    public void Catmull_rom_extrapolated_runs_from_the_first_to_the_last_point()
    {
        var input = new List<Vector3> { P1, P2, P3, P4 };
        // The mirrored ends make six control points and so three segments of 5 samples each, 15 in
        // all. One segment's last sample and the next one's first fall on the same point, here at
        // indices 4 and 5.
        var points = CatmullRomCalculator.CalculatePointsExtrapolated(input, false, 0.25f);
        Assert.Equal(6, input.Count); // the given list gains the mirrored ends
        // Each end is mirrored through its outer point: (-1, 0, 0) before P1 and (4, 1, 4) after
        // P4. A caller that reuses its list will find these two points added.
        Assert.Equal(P1 + (P1 - P2), input[0]);
        Assert.Equal(P4 + (P4 - P3), input[5]);
        Assert.Equal(15, points.Count);
        Assert.Equal(P1, points[0]);
        Near(P2, points[4]);
        Assert.Equal(P2, points[5]); // inner points come twice in a row
        Near(P4, points[14]);
    }

    [Fact]
    public void Catmull_rom_loop_makes_a_segment_per_point_and_wraps()
    {
        // A closed curve has four segments for four points, each sampled at 0, 0.5 and 1, so 12
        // points. The last segment holds indices 9 to 11.
        var points = CatmullRomCalculator.CalculatePoints(new List<Vector3> { P1, P2, P3, P4 }, true, 0.5f);
        Assert.Equal(12, points.Count);
        // The last segment (P4 → P1) takes p3 = point[1] by the wrap rule.
        Near(CatmullRomCalculator.GetCatmullRomPosition(0.5f, P3, P4, P1, P2), points[10]);
        Near(P1, points[11]);
    }

    /// <summary>
    /// A step of zero, below zero or NaN would never bring t up to 1, so such a value has to be
    /// refused before sampling begins.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Catmull_rom_with_a_resolution_that_never_ends_makes_nothing_and_warns(float resolution)
    {
        using var host = EngineHost.CreateHeadless();
        Assert.Empty(CatmullRomCalculator.CalculatePoints(new List<Vector3> { P1, P2, P3, P4 }, true, resolution));
        Assert.Single(host.Log.Warnings);
    }

    /// <summary>
    /// The two ends of the range are the easy cases: at t = 0 the formula leaves p1, and at t = 1
    /// the weights of p0, p1 and p3 cancel and leave p2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 3f)]
    [InlineData(1f, 0f, 0f, 0f)]
    public void Catmull_rom_position_is_the_closed_form(float t, float a, float b, float c)
    {
        var p0 = new Vector3(a, 0, 0); var p1 = new Vector3(b, 1, 0); var p2 = new Vector3(c, 2, 1); var p3 = new Vector3(4, -1, 2);
        var expected = 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (-p0 + 3 * p1 - 3 * p2 + p3) * t * t * t);
        Near(expected, CatmullRomCalculator.GetCatmullRomPosition(t, p0, p1, p2, p3));
        // Continues past the second point by the same step: (2, 3, 4) + (1, 1, 1) = (3, 4, 5).
        Assert.Equal(new Vector3(3, 4, 5), CatmullRomCalculator.ExtrapolateTwoPoints(new Vector3(1, 2, 3), new Vector3(2, 3, 4)));
    }

    [Theory]
    [InlineData(5, 1, 0, 5)]    // inside
    [InlineData(12, 2, 2, 10)]  // beyond the second end
    [InlineData(-3, 1, 1, 0)]   // behind the first end
    [InlineData(0, 5, 1, 0)]    // on the perpendicular through the first end
    [InlineData(10, 0, 0, 10)]  // exactly at the second end
    public void Segment_side_and_closest_point(float x, float y, int side, float closestX)
    {
        var a = Vector3.Zero; var b = new Vector3(10, 0, 0);
        var p = new Vector3(x, y, 0);
        // The side test gets the point already dropped onto the line, with Y at 0, while the
        // projection below works from the raw point. Side 0 includes the ends, 1 lies before a and
        // 2 beyond b.
        Assert.Equal(side, GeometryUtility.PointOnWhichSideOfLineSegment(a, b, new Vector3(x, 0, 0)));
        Near(new Vector3(closestX, 0, 0), GeometryUtility.ProjectPointOnLineSegment(a, b, p));
    }

    [Fact]
    public void Point_projects_onto_a_line()
    {
        // The line runs along X at a height of 1, so X is kept and Y becomes 1. The with
        // expression clears Z, which makes the tested point (3, 7, 0).
        Near(new Vector3(3, 1, 0), GeometryUtility.ProjectPointOnLine(new Vector3(0, 1, 0), Vector3.UnitX, new Vector3(3, 7, -2) with { Z = 0 }));
        // Both ends coincide, so the segment has no direction; the answer must be that shared
        // point and not NaN.
        Near(new Vector3(1, 1, 1), GeometryUtility.ProjectPointOnLineSegment(Vector3.One, Vector3.One, new Vector3(5, 5, 5)));
    }

    [Fact]
    public void Circle_points_start_at_angle_zero_and_do_not_repeat_the_first()
    {
        // Four points are 90 degrees apart, at 0, 90, 180 and 270, so index 3 is (0, -2). The
        // start is not repeated at 360, and a count of 0 gives an empty list.
        var pts = MathUtility.GetCirclePoints(4, 2f);
        Assert.Equal(4, pts.Count);
        Assert.True(Vector2.Distance(new Vector2(2, 0), pts[0]) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(0, 2), pts[1]) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(0, -2), pts[3]) < 1e-5f);
        Assert.Empty(MathUtility.GetCirclePoints(0, 1f));
    }

    [Fact]
    public void Sector_points_leave_out_the_end_angle()
    {
        // The step is the sector divided by the count, 90 / 4 = 22.5, so the last point stops at
        // 67.5.
        var pts = MathUtility.GetCircleSectorPoints(4, 0, 90, 1);
        float[] angles = { 0f, 22.5f, 45f, 67.5f };
        Assert.Equal(4, pts.Count);
        for (int i = 0; i < 4; i++)
            Assert.Equal(angles[i], MathF.Atan2(pts[i].Y, pts[i].X) * 180f / MathF.PI, 3);
    }

    /// <summary>
    /// Angles are in degrees. The tolerance is needed because the sine and cosine of a float angle
    /// miss 0 by a little.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 90, 0, 1)]
    [InlineData(1, 0, -90, 0, -1)]
    [InlineData(0, 2, 180, 0, -2)]
    public void Vector2_rotates_counter_clockwise(float x, float y, float angle, float ex, float ey)
        => Assert.True(Vector2.Distance(new Vector2(ex, ey), new Vector2(x, y).Rotate(angle)) < 1e-5f);

    [Theory]
    [InlineData(-5f, 10f)]  // below the input range: the output at curve 0
    [InlineData(0f, 10f)]
    [InlineData(2f, 15f)]   // the middle of the ease is the middle of the output
    [InlineData(4f, 20f)]
    [InlineData(9f, 20f)]
    public void Scaled_curve_maps_input_and_output_ranges(float input, float expected)
    {
        // X holds the input limits and Y the output limits. Input 2 is halfway from 0 to 4, the
        // ease gives 0.5 there, and 10 + 0.5 * 10 = 15.
        var c = new ScaledCurve { MinValues = new Vector2(0, 10), MaxValues = new Vector2(4, 20) };
        Assert.Equal(expected, c.Evaluate(input), 4);
    }

    [Fact]
    public void Scaled_curve_defaults_ease_from_0_to_1_and_clamp_the_curve_value()
    {
        var c = new ScaledCurve();
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(0.5f, c.EvaluateNormalized(0.5f), 4);
        Assert.True(c.EvaluateNormalized(0.25f) < 0.25f); // eases in
        // This curve runs from -1 to 3, outside the unit range at both ends, so the results 0 and
        // 1 come from clamping.
        c.curve = new AnimationCurve(new Keyframe(0, -1), new Keyframe(1, 3));
        Assert.Equal(0f, c.EvaluateNormalized(0f));
        Assert.Equal(1f, c.EvaluateNormalized(1f));
    }

    [Fact]
    public void Randomized_values_follow_their_type()
    {
        using var host = EngineHost.CreateHeadless();
        Assert.Equal(7f, new RandomizedValue { plainValue = 7f }.GetRandomValue());
        // With equal limits the draw has one possible result, which allows an exact check.
        var fixedRange = new RandomizedValue { type = RandomizedValue.RandomType.Range, minValue = 3, maxValue = 3 };
        var range = new RandomizedValue { type = RandomizedValue.RandomType.Range, minValue = -2, maxValue = 5 };
        var curve = new RandomizedValue { type = RandomizedValue.RandomType.Curve };
        // Raises the output limit to 50 while the input still ends at 1, so draws spread over 0 to
        // 50.
        curve.curve.MaxValues = new Vector2(1, 50);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(3f, fixedRange.GetRandomValue());
            Assert.InRange(range.GetRandomValue(), -2f, 5f);
            Assert.InRange(curve.GetRandomValue(), 0f, 50f);
        }
    }

    [Fact]
    public void Random_points_lie_inside_the_unit_disc_on_the_ground_and_repeat_with_the_seed()
    {
        var first = new List<Vector3>();
        // Each host is disposed before the next is made. Starting again with the same seed must
        // repeat the sequence from its first draw.
        using (EngineHost.CreateHeadless(new EngineOptions { Seed = 5 }))
            for (int i = 0; i < 100; i++) first.Add(RandomUtility.InsideCircleXZ);
        Assert.All(first, p => { Assert.Equal(0f, p.Y); Assert.True(p.X * p.X + p.Z * p.Z <= 1.0001f); });
        using (EngineHost.CreateHeadless(new EngineOptions { Seed = 5 }))
            Assert.Equal(first[0], RandomUtility.InsideCircleXZ);
    }

    [Fact]
    public void Real_velocity_is_the_last_frame_movement_over_its_time()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.05f });
        var calc = new SceneObject("v").AddComponent<RealVelocityCalculator>();
        // The first frame records the starting position; without it there would be no earlier
        // point to measure from.
        host.Frame();
        calc.Transform.Position = new Vector3(1, 0, 0);
        host.Frame();
        // One unit in a frame of 0.05 seconds is 1 / 0.05 = 20 units a second.
        Near(new Vector3(20, 0, 0), calc.CurrentVelocity, 1e-2f);
        // With time stopped the frame lasts zero seconds, so movement cannot be divided by it. The
        // last measured velocity is kept although the object moves.
        Time.TimeScale = 0f;
        calc.Transform.Position = new Vector3(2, 0, 0);
        host.Frame();
        Near(new Vector3(20, 0, 0), calc.CurrentVelocity, 1e-2f);
    }
}
