/*
 * Tests how animation curves and clips are sampled: key interpolation, clip time that loops or
 * clamps, and root motion taken over a time span. Curves are built from (time, value) keys and
 * checked against closed-form values, first alone and then inside an AnimationClip, which maps a
 * time to local clip time before sampling. Root motion tests pass a start and an end time and
 * check the displacement and turn between them, including spans that cross the loop seam. The last
 * tests fix which bad input the constructors and AddEvent must refuse.
 */
using Engine.Animation;

namespace Engine.Tests;

public class AnimationClipTests
{
    /// <summary>
    /// The three components of B differ in size and sign, so a curve that mixed up its axes could
    /// not match the expected point.
    /// </summary>
    static readonly Vector3 A = new(0, 0, 0), B = new(2, 4, -6);

    [Theory]
    [InlineData(Interpolation.Linear, 0.0f, 0.0f)]   // at the first key
    [InlineData(Interpolation.Linear, 1.0f, 1.0f)]   // at the last key
    [InlineData(Interpolation.Linear, 0.25f, 0.25f)] // between
    [InlineData(Interpolation.Linear, -1f, 0f)]      // before the first key: held
    [InlineData(Interpolation.Linear, 3f, 1f)]       // after the last key: held
    [InlineData(Interpolation.Smooth, 0.0f, 0.0f)]
    [InlineData(Interpolation.Smooth, 1.0f, 1.0f)]
    [InlineData(Interpolation.Smooth, 0.5f, 0.5f)]
    [InlineData(Interpolation.Smooth, 0.25f, 0.15625f)] // eases in: 3u² − 2u³
    [InlineData(Interpolation.Step, 0.99f, 0f)]
    [InlineData(Interpolation.Step, 1f, 1f)]
    public void Two_key_vector_curve_samples_at_and_between_keys(Interpolation mode, float t, float fraction)
    {
        // With keys at 0 and 1 the time is already the fraction between them, so each expected
        // fraction can be read directly against t.
        var curve = new Vector3Curve(mode, (0f, A), (1f, B));
        var v = curve.Evaluate(t);
        var expected = A + (B - A) * fraction;
        Assert.True(Vector3.Distance(expected, v) < 1e-5f, $"{mode} at {t}: {v}, expected {expected}");
    }

    [Fact]
    public void Smooth_curve_passes_through_inner_keys_with_a_continuous_slope()
    {
        // The keys are spaced unevenly, 1 s and then 2 s, so a tangent that ignored key times
        // would not give the same slope on both sides.
        var curve = new Vector3Curve(Interpolation.Smooth, (0f, Vector3.Zero), (1f, Vector3.UnitX), (3f, new Vector3(3, 0, 0)));
        Assert.Equal(1f, curve.Evaluate(1f).X, 5);
        float h = 1e-3f;
        float left = (curve.Evaluate(1f).X - curve.Evaluate(1f - h).X) / h;
        float right = (curve.Evaluate(1f + h).X - curve.Evaluate(1f).X) / h;
        // One decimal is enough here: a one-sided difference over a step of h is off from the true
        // slope by an amount proportional to h.
        Assert.Equal(left, right, 1);
        Assert.Equal(1f, left, 1); // Catmull-Rom slope: (3 − 0) / (3 − 0)
    }

    [Fact]
    public void Rotation_curve_slerps_between_keys_and_takes_the_short_way()
    {
        var q0 = Quat.Euler(0, 0, 0);
        var q1 = Quat.Euler(0, 90, 0);
        // A negated quaternion is the same rotation with the opposite sign. Slerping towards it
        // without flipping the sign first would travel the long way round, and the samples at 0.5
        // and 1 would miss 22.5° and 45°.
        var curve = new QuaternionCurve(Interpolation.Linear, (0f, q0), (2f, Quaternion.Negate(q1)));
        Assert.True(Quat.Angle(curve.Evaluate(0f), q0) < 0.01f);
        Assert.True(Quat.Angle(curve.Evaluate(2f), q1) < 0.01f);
        Assert.True(Quat.Angle(curve.Evaluate(0.5f), Quat.Euler(0, 22.5f, 0)) < 0.01f);
        Assert.True(Quat.Angle(curve.Evaluate(1f), Quat.Euler(0, 45, 0)) < 0.01f);
    }

    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 2.5f, 0.5f)]
    [InlineData(true, 2.0f, 0.0f)]
    [InlineData(true, -0.5f, 1.5f)]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(false, 2.5f, 2.0f)]
    [InlineData(false, -1f, 0f)]
    public void Looped_clips_wrap_and_clamped_clips_hold_their_ends(bool loop, float time, float local)
    {
        // X runs from 0 to 2 over the 2 s clip, so the sampled X equals local time. A loop wraps
        // negative time from the end, -0.5 to 1.5, and its exact end, 2.0, to 0.
        var clip = new AnimationClip("c", 2f, loop).SetPosition("Bone", Interpolation.Linear, (0f, Vector3.Zero), (2f, new Vector3(2, 0, 0)));
        Assert.Equal(local, clip.LocalTime(time), 4);
        Assert.Equal(local, clip.SamplePosition("Bone", time)!.Value.X, 4);
        // A bone without a rotation curve gives null, not identity, so a caller can tell "not
        // animated" from "animated to rest".
        Assert.Null(clip.SampleRotation("Bone", time));
    }

    [Fact]
    public void Constant_root_motion_follows_clip_time_and_stops_at_the_end_of_a_clamped_clip()
    {
        var loop = new AnimationClip("run", 1f, loop: true).SetRootMotion(new Vector3(0, 0, 3));
        // The 0.4 s span passes the loop point at 1 s without losing distance: 0.4 × 3 = 1.2.
        loop.SampleRootMotion(0.9f, 1.3f, out var dp, out var dr);
        Assert.Equal(1.2f, dp.Z, 4);
        Assert.Equal(Quaternion.Identity, dr);

        var once = new AnimationClip("dash", 1f).SetRootMotion(new Vector3(0, 0, 3));
        // Only the 0.1 s before the end counts, 0.1 × 3 = 0.3, because the end time is clamped to
        // the clip length.
        once.SampleRootMotion(0.9f, 1.3f, out dp, out _);
        Assert.Equal(0.3f, dp.Z, 4);
        // Both times lie past the end and clamp to the same moment, so nothing moves.
        once.SampleRootMotion(1.2f, 1.5f, out dp, out _);
        Assert.Equal(Vector3.Zero, dp);
    }

    [Fact]
    public void Turning_root_motion_traces_an_arc()
    {
        // A quarter turn at 90°/s while walking π/2 m/s: a quarter of a unit circle, ending one to the side and one ahead.
        var clip = new AnimationClip("turn", 1f, loop: true).SetRootMotion(new Vector3(0, 0, MathF.PI / 2), 90f);
        clip.SampleRootMotion(0, 1, out var dp, out var dr);
        // Integrating speed without the turn would give about (0, 0, 1.57) instead.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), dp) < 1e-4f, dp.ToString());
        Assert.True(Quat.Angle(dr, Quat.Euler(0, 90, 0)) < 0.01f);
    }

    [Fact]
    public void Root_motion_curves_wrap_across_the_loop_and_are_expressed_in_the_frame_at_the_start()
    {
        var clip = new AnimationClip("step", 1f, loop: true).SetRootMotionCurves(
            new Vector3Curve(Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 0, 2))), null);
        clip.SampleRootMotion(0.75f, 1.25f, out var dp, out _);
        Assert.Equal(1f, dp.Z, 4);
        // Half a loop to the seam, two whole loops and another half: 1 + 4 + 1 = 6.
        clip.SampleRootMotion(0.5f, 3.5f, out dp, out _);
        Assert.Equal(6f, dp.Z, 3);

        // Turning in place by 90° over the clip then stepping: the step is seen from the turned frame.
        var turn = new AnimationClip("pivot", 1f).SetRootMotionCurves(
            new Vector3Curve(Interpolation.Linear, (0f, Vector3.Zero), (0.5f, Vector3.Zero), (1f, new Vector3(1, 0, 0))),
            new QuaternionCurve(Interpolation.Linear, (0f, Quaternion.Identity), (0.5f, Quat.Euler(0, 90, 0))));
        turn.SampleRootMotion(0.5f, 1f, out dp, out _);
        // A +90° turn about Y carries +Z onto +X, so the step along the start frame's +X is straight ahead after it.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), dp) < 1e-4f, dp.ToString());
    }

    /// <summary>
    /// NaN is in the list because every ordered comparison with it is false, so a guard written as
    /// "length &lt;= 0" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_clip_needs_a_positive_length(float length)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", length));

    /// <summary>
    /// Assert.Throws matches the exact exception type, so throwing a subclass of ArgumentException
    /// from these constructors would fail the test too.
    /// </summary>
    [Fact]
    public void Curves_refuse_keys_out_of_order_and_events_outside_the_clip()
    {
        Assert.Throws<ArgumentException>(() => new Vector3Curve(Interpolation.Linear, (1f, A), (0.5f, B)));
        Assert.Throws<ArgumentException>(() => new Vector3Curve(Interpolation.Linear));
        // The default quaternion has zero length, so it is no rotation and cannot be normalised.
        Assert.Throws<ArgumentException>(() => new QuaternionCurve(Interpolation.Linear, (0f, default(Quaternion))));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 1f).AddEvent(1.5f, "late"));
    }
}
