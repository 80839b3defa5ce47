namespace Engine.Animation;

/// <summary>Rotation keys over time.</summary>
public sealed class QuaternionCurve
{
    readonly float[] times;
    readonly Quaternion[] values;

    public QuaternionCurve(Interpolation interpolation, params (float time, Quaternion value)[] keys)
    {
        Vector3Curve.CheckKeys(keys.Length, i => keys[i].time);
        Interpolation = interpolation;
        times = new float[keys.Length];
        values = new Quaternion[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = keys[i].value;
            if (q.LengthSquared() < 1e-12f) throw new ArgumentException($"Key {i} is not a rotation (zero quaternion).");
            q = Quaternion.Normalize(q);
            // Keep neighbours on one hemisphere so blending takes the short way round.
            if (i > 0 && Quaternion.Dot(values[i - 1], q) < 0) q = Quaternion.Negate(q);
            times[i] = keys[i].time;
            values[i] = q;
        }
    }

    public Interpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public float StartTime => times[0];
    public float EndTime => times[^1];
    public float KeyTime(int i) => times[i];
    public Quaternion KeyValue(int i) => values[i];

    public Quaternion Evaluate(float t)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int i = Vector3Curve.Segment(times, t);
        float t0 = times[i], t1 = times[i + 1];
        float u = (t - t0) / (t1 - t0);
        switch (Interpolation)
        {
            case Interpolation.Step: return values[i];
            case Interpolation.Linear: return Quaternion.Slerp(values[i], values[i + 1], u);
            default:
                float dt = t1 - t0;
                var m0 = Tangent(i) * dt;
                var m1 = Tangent(i + 1) * dt;
                float u2 = u * u, u3 = u2 * u;
                var v = ToV4(values[i]) * (2 * u3 - 3 * u2 + 1) + m0 * (u3 - 2 * u2 + u)
                      + ToV4(values[i + 1]) * (-2 * u3 + 3 * u2) + m1 * (u3 - u2);
                return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
        }
    }

    Vector4 Tangent(int k)
    {
        if (k == 0 || k == times.Length - 1) return Vector4.Zero;
        return (ToV4(values[k + 1]) - ToV4(values[k - 1])) / (times[k + 1] - times[k - 1]);
    }

    static Vector4 ToV4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
