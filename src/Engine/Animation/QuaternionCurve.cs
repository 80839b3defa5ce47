/*
 * Interpolates rotations held as unit quaternions. The constructor normalizes the keys and aligns
 * their signs, and Evaluate relies on both when it blends two neighbours, after Held has answered
 * for the ends and for step curves.
 */
namespace Engine.Animation;

/// <summary>Rotation keys over time.</summary>
public sealed class QuaternionCurve : KeyCurve<Quaternion>
{
    public QuaternionCurve(Interpolation interpolation, params (float time, Quaternion value)[] keys)
        : base(interpolation, keys.Length, i => keys[i].time)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            var q = keys[i].value;
            // Checked before normalizing, because a length near zero (below 1e-6) has no usable
            // direction to scale up.
            if (q.LengthSquared() < 1e-12f) throw new ArgumentException($"Key {i} is not a rotation (zero quaternion).");
            q = Quaternion.Normalize(q);
            // Keep neighbours on one hemisphere so blending takes the short way round.
            if (i > 0 && Quaternion.Dot(values[i - 1], q) < 0) q = Quaternion.Negate(q);
            times[i] = keys[i].time;
            values[i] = q;
        }
    }

    public Quaternion Evaluate(float t)
    {
        if (Held(t, out var held, out int i, out float t0, out float t1, out float u)) return held;
        if (Interpolation == Interpolation.Linear) return Quaternion.Slerp(values[i], values[i + 1], u);
        float dt = t1 - t0;
        var m0 = Tangent(i) * dt;
        var m1 = Tangent(i + 1) * dt;
        float u2 = u * u, u3 = u2 * u;
        var v = ToV4(values[i]) * (2 * u3 - 3 * u2 + 1) + m0 * (u3 - 2 * u2 + u)
              + ToV4(values[i + 1]) * (-2 * u3 + 3 * u2) + m1 * (u3 - u2);
        // Blending the four components separately moves the result off unit length, so it is
        // scaled back to a rotation.
        return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
    }

    Vector4 Tangent(int k)
    {
        // End keys have only one neighbour and get a zero slope, which gives the ease in and out.
        if (k == 0 || k == times.Length - 1) return Vector4.Zero;
        return (ToV4(values[k + 1]) - ToV4(values[k - 1])) / (times[k + 1] - times[k - 1]);
    }

    static Vector4 ToV4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
