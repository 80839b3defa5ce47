/*
 * Interpolates vectors between keys. Evaluate leaves end times and step curves to Held, blends
 * linear segments directly, and passes smooth ones to Hermite with slopes from Tangent.
 */
namespace Engine.Animation;

/// <summary>Vector keys over time (positions, scales, root displacement).</summary>
public sealed class Vector3Curve : KeyCurve<Vector3>
{
    public Vector3Curve(Interpolation interpolation, params (float time, Vector3 value)[] keys)
        : base(interpolation, keys.Length, i => keys[i].time)
    {
        for (int i = 0; i < keys.Length; i++) { times[i] = keys[i].time; values[i] = keys[i].value; }
    }

    public Vector3 Evaluate(float t)
    {
        if (Held(t, out var held, out int i, out float t0, out float t1, out float u)) return held;
        if (Interpolation == Interpolation.Linear) return Vector3.Lerp(values[i], values[i + 1], u);
        // Tangents are per second while u runs from 0 to 1, so each is scaled by the segment's
        // length: a slope of 2 over 3 seconds becomes 6.
        var m0 = Tangent(i) * (t1 - t0);
        var m1 = Tangent(i + 1) * (t1 - t0);
        return Hermite(values[i], m0, values[i + 1], m1, u);
    }

    // Catmull-Rom over uneven times; flat at both ends so a smooth curve eases in and out.
    Vector3 Tangent(int k)
    {
        if (k == 0 || k == times.Length - 1) return Vector3.Zero;
        return (values[k + 1] - values[k - 1]) / (times[k + 1] - times[k - 1]);
    }

    static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float u)
    {
        // With both slopes zero, as on a two-key curve, going from 0 to 1 gives 0.15625 at u =
        // 0.25.
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * m1;
    }
}
