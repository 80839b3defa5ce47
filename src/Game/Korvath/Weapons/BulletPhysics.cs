namespace DorivIriver.Korvath;

/// <summary>Closed-form ballistic flight and the launch solver.</summary>
public static class BulletPhysics
{
    public static Vector3 PositionAtTime(Vector3 startPos, Vector3 startVelocity, Vector3 acceleration, float time)
        => startPos + startVelocity * time + acceleration * (time * 0.5f * time);

    public static Vector3 VelocityAtTime(Vector3 startVelocity, Vector3 acceleration, float time)
        => startVelocity + acceleration * time;

    /// <summary>
    /// Launch velocities of length <paramref name="startSpeed"/> that pass through <paramref name="target"/>:
    /// <paramref name="s0"/> the flatter arc, <paramref name="s1"/> the steeper one. Returns how many there are (0, 1 or 2).
    /// </summary>
    public static int CalculateDirectionForTarget(Vector3 startPos, float startSpeed, Vector3 target, float gravity, out Vector3 s0, out Vector3 s1)
    {
        s0 = Vector3.Zero;
        s1 = Vector3.Zero;
        float v = startSpeed, g = gravity;
        var delta = target - startPos;
        var horizontal = new Vector3(delta.X, 0f, delta.Z);
        float x = horizontal.Length();
        float y = delta.Y;
        float v2 = v * v;
        float d = v2 * v * v - (x * (x * g) + v2 * (2f * y)) * g;
        if (d < 0f) return 0;
        float r = MathF.Sqrt(d);
        float theta1 = MathF.Atan2(v2 - r, g * x);
        float theta2 = MathF.Atan2(v2 + r, g * x);
        var dir = x < 0.00001f ? Vector3.Zero : horizontal / x;
        s0 = dir * MathF.Cos(theta1) * v + Vec.Up * MathF.Sin(theta1) * v;
        if (theta1 == theta2) return 1;
        s1 = dir * MathF.Cos(theta2) * v + Vec.Up * MathF.Sin(theta2) * v;
        return 2;
    }

    /// <summary>Spherical interpolation of vectors: the direction turns and the length blends; the factor is clamped to 0 … 1.</summary>
    public static Vector3 SlerpVector(Vector3 from, Vector3 to, float t)
    {
        t = Mathf.Clamp01(t);
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Opposite directions: any axis at right angles will do.
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vec.Up : Vec.Right);
        }
        axis = Vector3.Normalize(axis);
        var turned = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, angle * t));
        return turned * length;
    }
}
