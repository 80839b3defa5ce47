/*
 * Extends the numeric vector types with direction constants, limited steps, angles, projections
 * and smoothing. The methods are pure apart from SmoothDamp, which updates the velocity its caller
 * keeps. Near-zero lengths are caught before dividing in the normalizing, angle and projection
 * methods, which then return a plain fallback instead of NaN. RotateTowards and SmoothDamp build
 * on the simpler helpers here and on Mathf.
 */
namespace Engine;

/// <summary>Vector helpers. World space is left-handed and Y-up; the cross product is the usual formula.</summary>
public static class Vec
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        // Vectors of length 1e-5 or less give zero, so callers cannot count on a unit result.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float dist = d.Length();
        // Returning target itself avoids rounding drift on arrival; the second test guards the
        // division below when the allowed step is negative.
        if (dist <= maxDistanceDelta || dist < 1e-9f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 d = target - current;
        float dist = d.Length();
        if (dist <= maxDistanceDelta || dist < 1e-9f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>Unsigned angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the quotient slightly past 1, where Acos would return NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Mathf.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from one vector to another, signed by the turn about axis (positive: clockwise seen from the axis tip in a left-handed world, as +90° about Y turns forward into right).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // The axis supplies only the sign; the size is the full angle between the vectors, not one
        // measured around the axis. A zero product, as for parallel vectors, counts as positive.
        float s = Vector3.Dot(axis, Vector3.Cross(from, to));
        return s < 0f ? -angle : angle;
    }

    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // The 2D cross product is positive for a turn from +X to +Y, so (1, 0) to (0, 1) gives
        // +90.
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        if (sq < 1e-12f) return v;
        // Dividing by the squared length lets the normal have any length: (1, 2, 3) with normal
        // (0, 2, 0) loses 4/4 of it and becomes (1, 0, 3).
        return v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        // Zero here matches ProjectOnPlane returning v unchanged, so the two parts still add up to
        // v.
        if (sq < 1e-12f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // An infinite max fails this comparison and returns v untouched, which SmoothDamp's
        // default maxSpeed relies on.
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    /// <summary>Turns current toward target by at most maxRadians in angle and maxMagnitudeDelta in length.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float curLen = current.Length();
        float tarLen = target.Length();
        // Without a usable direction there is no angle to turn by, so the vector moves in a
        // straight line instead.
        if (curLen < 1e-6f || tarLen < 1e-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 a = current / curLen, b = target / tarLen;
        float dot = Mathf.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float newLen = Mathf.MoveTowards(curLen, tarLen, maxMagnitudeDelta);
        if (angle < 1e-6f) return b * newLen;
        // Fraction of the full turn allowed now: at an angle of 2 radians and a limit of 0.5 it is
        // 0.25, and angle * t is again 0.5.
        float t = MathF.Min(1f, maxRadiansDelta / angle);
        Vector3 axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // opposite vectors: any perpendicular axis will do
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Up : Right);
        }
        // The cross product's length is the sine of the angle, while CreateFromAxisAngle needs a
        // unit axis.
        axis = Vector3.Normalize(axis);
        var q = Quaternion.CreateFromAxisAngle(axis, angle * t);
        return Vector3.Normalize(Vector3.Transform(a, q)) * newLen;
    }

    /// <summary>Critically damped spring toward target; the caller keeps the velocity. maxSpeed caps the speed of the whole vector.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // Capping the whole vector keeps its direction, which capping each component would not.
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector3 goal = current - change;
        // Must be computed from the old velocity, since both the next velocity and the output use
        // it.
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector3 output = goal + (change + temp) * exp;
        // never past the real target
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            // The test only looks along the line from current to target, so sideways motion alone
            // does not trigger it. Clearing the velocity keeps the next call from carrying on past
            // the target.
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>
    /// These work on a copy, so the caller's vector changes only if the result is assigned back.
    /// </summary>
    public static Vector3 XZ(this Vector3 v) => new(v.X, 0f, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
}
