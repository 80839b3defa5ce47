/*
 * Checks the maths helpers in two ways. A table of labelled rows reduces each helper's result to
 * one float and compares it with the expected number, and a frame-by-frame simulation follows the
 * damped smoothing from start to rest. The table calls the helpers while Cases is being read,
 * before the test method runs, so a helper that throws there breaks the whole table and not just
 * its row. Rotations are compared by the angle Between measures.
 */
namespace Engine.Tests;

public class MathTests
{
    /// <summary>
    /// Shared target of the rotation rows: a quarter turn from identity, so a step of 30 must leave
    /// 30 and half a slerp 45.
    /// </summary>
    static readonly Quaternion Yaw90 = Quat.Euler(0, 90, 0);

    /// <summary>Angle in degrees between rotations, computed in double so tiny angles stay visible.</summary>
    static float Between(Quaternion a, Quaternion b)
    {
        // Undoes a, then applies b: what is left is the turn from a to b, and equal rotations
        // leave the identity.
        var d = Quaternion.Concatenate(Quaternion.Inverse(a), b);
        // For a unit quaternion this length is the sine of half the turn.
        double v = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        // An arccosine of W would lose small turns: at 0.05° W differs from 1 by about 1e-7, near
        // the limit of a float. The sine part still holds the angle, so Atan2 recovers it. Abs
        // treats q and -q as the same rotation and keeps the result in 0 to 180.
        return (float)(2 * Math.Atan2(v, Math.Abs((double)d.W)) * 180 / Math.PI);
    }

    /// <summary>
    /// Vectors are cut down to a length, one component or an angle, so a row proves only that
    /// number. The row from -90 to 90 takes the absolute value because -180 and 180 are the same
    /// turn. LerpAngle from 350 to 10 goes 10 of the 20 degrees forward and must give 360, not 0.
    /// The slerp to 270 must turn 90 the other way, hence 45 at halfway.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "DeltaAngle 10 → 350", Mathf.DeltaAngle(10, 350), -20 },
        { "DeltaAngle 350 → 10", Mathf.DeltaAngle(350, 10), 20 },
        { "DeltaAngle 0 → 190", Mathf.DeltaAngle(0, 190), -170 },
        { "DeltaAngle 720 → 30", Mathf.DeltaAngle(720, 30), 30 },
        { "DeltaAngle -90 → 90", Math.Abs(Mathf.DeltaAngle(-90, 90)), 180 },
        { "Repeat 370 in 360", Mathf.Repeat(370, 360), 10 },
        { "Repeat -10 in 360", Mathf.Repeat(-10, 360), 350 },
        { "Repeat 720 in 360", Mathf.Repeat(720, 360), 0 },
        { "Repeat 5.5 in 2", Mathf.Repeat(5.5f, 2), 1.5f },
        { "MoveTowards short of target", Mathf.MoveTowards(0, 10, 3), 3 },
        { "MoveTowards reaches target", Mathf.MoveTowards(0, 10, 30), 10 },
        { "MoveTowards downward", Mathf.MoveTowards(5, 0, 2), 3 },
        { "Vec.MoveTowards distance", Vec.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 2).Length(), 2 },
        { "Vec.MoveTowards reaches target", Vec.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 9).X, 3 },
        { "SignedAngle forward → right about up", Vec.SignedAngle(Vec.Forward, Vec.Right, Vec.Up), 90 },
        { "SignedAngle forward → left about up", Vec.SignedAngle(Vec.Forward, Vec.Left, Vec.Up), -90 },
        { "SignedAngle forward → right about down", Vec.SignedAngle(Vec.Forward, Vec.Right, Vec.Down), -90 },
        { "SignedAngle ignores length", Vec.SignedAngle(Vec.Forward * 3, new Vector3(1, 0, 1), Vec.Up), 45 },
        { "RotateTowards vector by 30° of 90°", Vec.Angle(Vec.Forward, Vec.RotateTowards(Vec.Forward, Vec.Right, 30 * Mathf.Deg2Rad, 0)), 30 },
        { "RotateTowards vector stays in the plane", Vec.RotateTowards(Vec.Forward, Vec.Right, 30 * Mathf.Deg2Rad, 0).Y, 0 },
        { "RotateTowards vector reaches target", Vec.Angle(Vec.Right, Vec.RotateTowards(Vec.Forward, Vec.Right, 2, 0)), 0 },
        { "RotateTowards vector grows by the magnitude step", Vec.RotateTowards(Vec.Forward, Vec.Right * 5, 0.1f, 1).Length(), 2 },
        { "RotateTowards vector turns away from its opposite", Vec.Angle(Vec.Forward, Vec.RotateTowards(Vec.Forward, Vec.Back, 10 * Mathf.Deg2Rad, 0)), 10 },
        { "RotateTowards rotation by 30° of 90°", Between(Quaternion.Identity, Quat.RotateTowards(Quaternion.Identity, Yaw90, 30)), 30 },
        { "RotateTowards rotation reaches target", Between(Yaw90, Quat.RotateTowards(Quaternion.Identity, Yaw90, 120)), 0 },
        { "RotateTowards rotation by a small step", Between(Quaternion.Identity, Quat.RotateTowards(Quaternion.Identity, Yaw90, 0.05f)), 0.05f },
        { "RotateTowards rotation near its target", Between(Quat.Euler(0, 0.1f, 0), Quat.RotateTowards(Quat.Euler(0, 0.1f, 0), Quaternion.Identity, 0.02f)), 0.02f },
        { "Quat.Angle of a small turn", Quat.Angle(Quaternion.Identity, Quat.Euler(0, 0.05f, 0)), 0.05f },
        { "Quat.Angle of a half turn", Quat.Angle(Quaternion.Identity, Quat.Euler(0, 180, 0)), 180 },
        { "Slerp halfway", Between(Quaternion.Identity, Quat.Slerp(Quaternion.Identity, Yaw90, 0.5f)), 45 },
        { "Slerp clamps above one", Between(Yaw90, Quat.Slerp(Quaternion.Identity, Yaw90, 2)), 0 },
        { "Slerp clamps below zero", Between(Quaternion.Identity, Quat.Slerp(Quaternion.Identity, Yaw90, -1)), 0 },
        { "Slerp takes the short way", Between(Quaternion.Identity, Quat.Slerp(Quaternion.Identity, Quat.Euler(0, 270, 0), 0.5f)), 45 },
        { "Quat.Lerp clamps above one", Between(Yaw90, Quat.Lerp(Quaternion.Identity, Yaw90, 3)), 0 },
        { "Quat.Lerp takes the short way", Between(Quaternion.Identity, Quat.Lerp(Quaternion.Identity, Quat.Euler(0, 270, 0), 1)), 90 },
        { "Mathf.Lerp clamps", Mathf.Lerp(0, 10, 1.5f), 10 },
        { "Mathf.Lerp clamps below", Mathf.Lerp(0, 10, -1), 0 },
        { "Vec.Lerp clamps", Vec.Lerp(Vector3.Zero, Vector3.One, 4).X, 1 },
        { "LerpAngle wraps", Mathf.LerpAngle(350, 10, 0.5f), 360 },
        { "Clamp01", Mathf.Clamp01(1.5f) + Mathf.Clamp01(-2f), 1 },
        { "FromToRotation", Vec.Angle(Vec.Up, Vector3.Transform(Vec.Forward, Quat.FromToRotation(Vec.Forward, Vec.Up))), 0 },
        { "FromToRotation opposite", Vec.Angle(Vec.Back, Vector3.Transform(Vec.Forward, Quat.FromToRotation(Vec.Forward, Vec.Back))), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Helpers_give_the_usual_results(string label, float actual, float expected)
    {
        // The tolerance is absolute and a tenth of the smallest nonzero expectation, 0.02, so a
        // helper that returns 0 for a tiny step still fails. NaN fails too, since its comparison
        // is false.
        Assert.True(Math.Abs(actual - expected) <= 2e-3f, $"{label}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The rows cover a rising value, a falling one, and a capped one that needs at least 5 seconds
    /// to cover 100 at 20 per second.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(5f, -5f, 1f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.5f, 20f)]
    public void Smooth_damp_approaches_without_overshoot_and_respects_max_speed(float from, float to, float smoothTime, float maxSpeed)
    {
        const float dt = 1f / 60f;
        float x = from, v = 0f, lastDistance = MathF.Abs(to - from);
        // 1200 steps are 20 simulated seconds, enough for the capped row to arrive and settle.
        for (int i = 0; i < 60 * 20; i++)
        {
            // The velocity in v carries over from call to call; resetting it would restart the
            // motion at every step.
            float next = Mathf.SmoothDamp(x, to, ref v, smoothTime, dt, maxSpeed);
            // With an infinite cap the right side stays infinite, so this only bites in the capped
            // row.
            Assert.True(MathF.Abs(next - x) / dt <= maxSpeed * 1.01f, $"speed {MathF.Abs(next - x) / dt}");
            x = next;
            float d = MathF.Abs(to - x);
            Assert.True(d <= lastDistance + 1e-4f, "moved away from the target");
            // The sign makes the distance left positive in both directions. Going from 5 to -5, an
            // x of -5.1 gives -0.1 and fails.
            Assert.True(MathF.Sign(to - from) * (to - x) >= -1e-4f, "overshot");
            lastDistance = d;
        }
        Assert.Equal(to, x, 2);

        // critically damped: most of the way there after a few smooth times, with a velocity that dies out
        float y = from, w = 0f;
        // Runs for four smooth times, about 72 steps at 0.3, and passes no speed cap: at 20 per
        // second the last row could cover only 40 of its 100 in that time.
        for (int i = 0; i < (int)(smoothTime * 4 / dt); i++) y = Mathf.SmoothDamp(y, to, ref w, smoothTime, dt);
        Assert.True(MathF.Abs(to - y) < 0.1f * MathF.Abs(to - from));

        // the vector form caps the speed of the whole vector, not of each axis
        var target = new Vector3(to, to, to);
        var p = new Vector3(from, from, from);
        var pv = Vector3.Zero;
        // The diagonal is longer than one axis: 100 on each makes 173, or nearly 9 seconds at the
        // cap.
        for (int i = 0; i < 60 * 30; i++)
        {
            var next = Vec.SmoothDamp(p, target, ref pv, smoothTime, dt, maxSpeed);
            // A cap of 20 applied to each axis would allow about 34.6 along the diagonal and fail
            // here.
            Assert.True((next - p).Length() / dt <= maxSpeed * 1.01f, $"vector speed {(next - p).Length() / dt}");
            p = next;
        }
        Assert.True(Vector3.Distance(target, p) < 0.01f, $"ended at {p}");
    }
}
