/*
 * Checks BezierSpline against shapes whose answers are known: straight lines, quarter circles and
 * closed rings. Most tests rest on one rule, that t is a fraction of the arc length and not the
 * raw Bezier parameter, so t = 0.5 is halfway by distance. Each test creates a headless host
 * before making scene objects, then builds its spline from raw control points through Make or from
 * points to pass through with SetPointsThrough. Lengths, nearest points and moves along the curve
 * are compared within tolerances that often scale with the size of the shape.
 */
using Engine.Splines;

namespace Engine.Tests;

public class SplineTests
{
    const float Kappa = 0.5522848f; // handle length of a cubic quarter circle, per unit radius

    /// <summary>
    /// An open spline takes 3n + 1 control points: four make one segment, with the two middle ones
    /// as handles.
    /// </summary>
    static BezierSpline Make(bool loop, params Vector3[] points)
    {
        var s = new SceneObject("spline").AddComponent<BezierSpline>();
        s.SetControlPoints(points, loop);
        return s;
    }

    /// <summary>
    /// Runs from the X axis to the Z axis in the plane y = 0, each handle leaving its end along the
    /// circle's tangent. For r = 10 the handles are (10, 0, 5.52) and (5.52, 0, 10).
    /// </summary>
    static BezierSpline QuarterCircle(float r)
        => Make(false, new Vector3(r, 0, 0), new Vector3(r, 0, r * Kappa), new Vector3(r * Kappa, 0, r), new Vector3(0, 0, r));

    /// <summary>Arc length between two t by brute force.</summary>
    static float Measure(BezierSpline s, float t0, float t1, int steps = 20000)
    {
        // Adds up short chords using GetPoint alone, so it checks lengths without relying on the
        // spline's own Length. It also works when t1 is below t0: the steps run backwards and the
        // sum stays positive.
        float sum = 0f;
        var prev = s.GetPoint(t0);
        for (int i = 1; i <= steps; i++)
        {
            var p = s.GetPoint(t0 + (t1 - t0) * i / steps);
            sum += Vector3.Distance(prev, p);
            prev = p;
        }
        return sum;
    }

    [Fact]
    public void Straight_line_has_its_length_and_t_follows_distance_even_with_uneven_handles()
    {
        using var host = EngineHost.CreateHeadless();
        // The uneven handles separate distance from the raw parameter: the plain cubic at 0.25
        // gives x = 0.54, while a quarter of the length is 0.75.
        var s = Make(false, new Vector3(0, 0, 0), new Vector3(0.2f, 0, 0), new Vector3(2.9f, 0, 0), new Vector3(3, 0, 0));
        Assert.Equal(3f, s.Length, 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0, 0), s.GetPoint(0.5f)) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0.75f, 0, 0), s.GetPoint(0.25f)) < 1e-3f);
        Assert.Equal(new Vector3(0, 0, 0), s.GetPoint(0f));
        Assert.Equal(new Vector3(3, 0, 0), s.GetPoint(1f));
        Assert.Equal(new Vector3(3, 0, 0), s.GetPoint(7f)); // an open spline clamps t
        Assert.True(Vector3.Distance(Vec.Right, s.GetDirection(0.3f)) < 1e-5f);
        // The tangent is the change of position per unit of t, so its size equals the length, 3,
        // where GetDirection gives a unit vector.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), s.GetTangent(0.3f)) < 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(250f)]
    public void Quarter_circle_is_close_to_a_quarter_of_its_circumference(float r)
    {
        using var host = EngineHost.CreateHeadless();
        var s = QuarterCircle(r);
        // The tolerance is relative, 0.1 % of the expected length: for r = 10 that is 15.708
        // within 0.016.
        Assert.Equal(MathF.PI * r / 2f, s.Length, MathF.PI * r / 2f * 1e-3f);
        var mid = s.GetPoint(0.5f);
        // A cubic only approximates a circle, with a radius error of about 0.03 %, so the limit of
        // 0.1 % leaves room for it.
        Assert.Equal(r, mid.Length(), r * 1e-3f);
        Assert.Equal(mid.X, mid.Z, r * 1e-4f); // halfway by distance is at 45°
    }

    [Fact]
    public void Cache_follows_the_transform_and_the_points()
    {
        using var host = EngineHost.CreateHeadless();
        var s = Make(false, Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0));
        // Reading the length first fills the cache, so the later checks would catch stale values.
        Assert.Equal(3f, s.Length, 1e-4f);
        s.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(0, 5, 0), s.GetPoint(0f));
        var parent = new SceneObject("parent");
        s.Transform.SetParent(parent.Transform, true);
        parent.Transform.LocalScale = new Vector3(2f);
        // Only the parent changed here, not the spline's own transform or points, and the world
        // length must still double.
        Assert.Equal(6f, s.Length, 1e-3f);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        // The scale takes the end to (6, 10, 0), and the turn of 90 degrees about Y carries +X to
        // -Z, giving (0, 10, -6).
        Assert.True(Vector3.Distance(new Vector3(0, 10, -6), s.GetPoint(1f)) < 1e-3f);
        s.SetControlPoint(3, new Vector3(4, 0, 0));
        // Control points are local: the end at x = 4 under a scale of 2 gives 8.
        Assert.Equal(8f, s.Length, 1e-3f);
    }

    [Theory]
    // query point → expected nearest point and t, on the line (0,0,0) … (10,0,0)
    [InlineData(4f, 3f, 0f, 4f, 0.4f)]
    [InlineData(7.5f, -2f, 6f, 7.5f, 0.75f)]
    [InlineData(-5f, 1f, 0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 10f, 1f)]
    [InlineData(0.001f, 0f, 0f, 0.001f, 0.0001f)]
    public void Nearest_point_on_a_line_and_its_t(float qx, float qy, float qz, float expectedX, float expectedT)
    {
        using var host = EngineHost.CreateHeadless();
        // The handles are not evenly spaced, yet the expected t is simply x / 10 because t follows
        // distance. Queries beyond an end must give that end, with t of 0 or 1.
        var s = Make(false, Vector3.Zero, new Vector3(3, 0, 0), new Vector3(6, 0, 0), new Vector3(10, 0, 0));
        var p = s.GetNearestPoint(new Vector3(qx, qy, qz), 1000f, out float t);
        Assert.True(Vector3.Distance(new Vector3(expectedX, 0, 0), p) < 1e-3f, $"nearest {p}");
        Assert.Equal(expectedT, t, 1e-4f);
        // The point and the t returned must agree with each other, not just each be near its
        // expected value.
        Assert.True(Vector3.Distance(p, s.GetPoint(t)) < 2e-3f);
    }

    /// <summary>
    /// The tolerances below are the same for all three rows, so even the lowest accuracy value must
    /// meet them.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(100000f)]
    public void Nearest_point_on_a_curve_at_any_accuracy(float accuracy)
    {
        using var host = EngineHost.CreateHeadless();
        var s = QuarterCircle(10f);
        float a = 30f * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        // The query lies 4 units outside the circle and 3 above its plane. Neither offset moves
        // the nearest point away from the 30 degree direction.
        var p = s.GetNearestPoint(dir * 14f + new Vector3(0, 3, 0), accuracy, out float t);
        Assert.True(Vector3.Distance(dir * 10f, p) < 0.02f, $"nearest {p}");
        // 30 of the 90 degrees is a third of the arc.
        Assert.Equal(1f / 3f, t, 2e-3f);
    }

    [Theory]
    [InlineData(0.1f, 5f)]
    [InlineData(0.4f, 12.5f)]
    [InlineData(0.9f, -20f)]
    [InlineData(0.0f, 0.01f)]
    public void Moving_t_by_a_distance_advances_that_arc_length(float t0, float distance)
    {
        using var host = EngineHost.CreateHeadless();
        var s = new SceneObject("road").AddComponent<BezierSpline>();
        // The straight gaps between these points add up to about 47, so no row reaches an end,
        // where clamping would shorten the move.
        s.SetPointsThrough(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 5), new Vector3(12, 1, 20), new Vector3(0, 0, 30), new Vector3(-5, 0, 31) });
        float t = t0;
        var p = s.MoveAlong(ref t, distance);
        Assert.Equal(s.GetPoint(t), p);
        // Compares with the chord sum, allowing 0.1 % of the distance but no less than 0.001, so
        // that the row with 0.01 is not held to float noise.
        Assert.Equal(MathF.Abs(distance), Measure(s, t0, t), MathF.Max(1e-3f, MathF.Abs(distance) * 1e-3f));
        // The check above ignores direction; this one has the sign, so a negative distance must
        // lower t.
        Assert.Equal(t0 * s.Length + distance, s.GetDistanceAtT(t), 1e-2f);
    }

    [Fact]
    public void An_open_spline_stops_at_its_ends_and_a_loop_goes_round()
    {
        using var host = EngineHost.CreateHeadless();
        var open = Make(false, Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0));
        float t = 0.5f;
        Assert.Equal(new Vector3(3, 0, 0), open.MoveAlong(ref t, 100f));
        Assert.Equal(1f, t);
        // t carries over from the previous call, so this move starts at the far end and must stop
        // at the near one.
        Assert.Equal(Vector3.Zero, open.MoveAlong(ref t, -100f));
        Assert.Equal(0f, t);

        var ring = new SceneObject("ring").AddComponent<BezierSpline>();
        ring.SetPointsThrough(new[] { new Vector3(5, 0, 0), new Vector3(0, 0, 5), new Vector3(-5, 0, 0), new Vector3(0, 0, -5) }, loop: true);
        Assert.True(ring.Loop);
        // Four points give four segments because the loop adds one from the last point back to the
        // first; an open spline would have three.
        Assert.Equal(4, ring.SegmentCount);
        Assert.InRange(ring.Length, 2f * MathF.PI * 5f * 0.97f, 2f * MathF.PI * 5f * 1.03f);
        Assert.True(Vector3.Distance(ring.GetPoint(0f), ring.GetPoint(1f)) < 1e-4f);
        t = 0.9f;
        ring.MoveAlong(ref t, ring.Length * 0.2f);
        // 0.9 + 0.2 = 1.1 wraps to 0.1; the backward move below gives 0.1 - 0.3 = -0.2, which
        // wraps to 0.8.
        Assert.Equal(0.1f, t, 1e-4f);
        ring.MoveAlong(ref t, -ring.Length * 0.3f);
        Assert.Equal(0.8f, t, 1e-4f);
        // nearest point across the seam
        var p = ring.GetNearestPoint(new Vector3(7, 0, -0.01f), 100f, out float seam);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), p) < 0.05f);
        // t = 0 and t = 1 are the same place on a loop, so an answer close to either is right.
        Assert.True(seam < 0.01f || seam > 0.99f, $"t {seam}");
    }

    [Fact]
    public void Spline_through_points_passes_through_each_of_them()
    {
        using var host = EngineHost.CreateHeadless();
        var s = new SceneObject("road").AddComponent<BezierSpline>();
        s.Transform.Position = new Vector3(100, 0, 0);
        var pts = new[] { new Vector3(100, 0, 0), new Vector3(110, 0, 2), new Vector3(111, 0, 3), new Vector3(150, 2, 40), new Vector3(150, 2, 40.5f) };
        // The points are in world space while the object sits at x = 100. Taken as local they
        // would land 100 too far along X.
        s.SetPointsThrough(pts, space: Space.World);
        Assert.Equal(4, s.SegmentCount);
        Assert.Equal(pts[0], s.GetPoint(0f));
        Assert.True(Vector3.Distance(pts[^1], s.GetPoint(1f)) < 1e-4f);
        foreach (var q in pts)
        {
            var p = s.GetNearestPoint(q, 1000f, out _);
            Assert.True(Vector3.Distance(q, p) < 1e-3f, $"{q} missed by {Vector3.Distance(q, p)}");
        }
        // no overshoot beyond the bounding box of the points on this uneven spacing
        for (float t = 0f; t <= 1f; t += 0.01f)
            Assert.InRange(s.GetPoint(t).X, 99.5f, 151f);

        var straight = new SceneObject("straight").AddComponent<BezierSpline>();
        straight.SetPointsThrough(new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 7), new Vector3(0, 0, 8) });
        // The gaps are 1, 6 and 1. A handle long enough to make the curve double back would push
        // the length above 8.
        Assert.Equal(8f, straight.Length, 1e-4f);
    }

    [Fact]
    public void Bad_control_points_are_refused_with_a_clear_error()
    {
        using var host = EngineHost.CreateHeadless();
        var s = new SceneObject("s").AddComponent<BezierSpline>();
        var e = Assert.Throws<ArgumentException>(() => s.SetControlPoints(new Vector3[5]));
        Assert.Contains("3n + 1", e.Message);
        // Four points suit an open spline but are refused for a loop.
        Assert.Throws<ArgumentException>(() => s.SetControlPoints(new Vector3[4], loop: true));
        var nan = Assert.Throws<ArgumentException>(() => s.SetControlPoints(new[] { Vector3.Zero, Vector3.One, new Vector3(float.NaN, 0, 0), Vector3.One }));
        // The message counts control points from 0, so the NaN in the third place is point 2.
        Assert.Contains("control point 2", nan.Message);
        Assert.Throws<ArgumentException>(() => s.SetPointsThrough(new[] { Vector3.One }));
        // Index 0 is out of range because the refused calls above must have left the spline
        // without points.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetControlPoint(0, Vector3.One));

        // an empty spline answers without failing
        Assert.Equal(0f, s.Length);
        // Moved off the origin so that returning the object's position can be told from returning
        // zero.
        s.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), s.GetPoint(0.5f));
        float t = 0.3f;
        // The result is not looked at; the call only has to return without throwing.
        s.MoveAlong(ref t, 5f);
        s.GetNearestPoint(Vector3.Zero, 1000f, out float nt);
        Assert.Equal(0f, nt);
    }
}
