namespace Engine.Animation;

/// <summary>Vector keys over time (positions, scales, root displacement).</summary>
public sealed class Vector3Curve
{
    readonly float[] times;
    readonly Vector3[] values;

    public Vector3Curve(Interpolation interpolation, params (float time, Vector3 value)[] keys)
    {
        CheckKeys(keys.Length, i => keys[i].time);
        Interpolation = interpolation;
        times = new float[keys.Length];
        values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++) { times[i] = keys[i].time; values[i] = keys[i].value; }
    }

    public Interpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public float StartTime => times[0];
    public float EndTime => times[^1];
    public float KeyTime(int i) => times[i];
    public Vector3 KeyValue(int i) => values[i];

    public Vector3 Evaluate(float t)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int i = Segment(times, t);
        float t0 = times[i], t1 = times[i + 1];
        float u = (t - t0) / (t1 - t0);
        switch (Interpolation)
        {
            case Interpolation.Step: return values[i];
            case Interpolation.Linear: return Vector3.Lerp(values[i], values[i + 1], u);
            default:
                var m0 = Tangent(i) * (t1 - t0);
                var m1 = Tangent(i + 1) * (t1 - t0);
                return Hermite(values[i], m0, values[i + 1], m1, u);
        }
    }

    // Catmull-Rom over uneven times; flat at both ends so a smooth curve eases in and out.
    Vector3 Tangent(int k)
    {
        if (k == 0 || k == times.Length - 1) return Vector3.Zero;
        return (values[k + 1] - values[k - 1]) / (times[k + 1] - times[k - 1]);
    }

    static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * m1;
    }

    internal static int Segment(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    internal static void CheckKeys(int count, Func<int, float> time)
    {
        if (count == 0) throw new ArgumentException("A curve needs at least one key.");
        for (int i = 0; i < count; i++)
        {
            float t = time(i);
            if (!float.IsFinite(t)) throw new ArgumentException($"Key {i} has a time that is not a finite number ({t}).");
            if (i > 0 && t <= time(i - 1)) throw new ArgumentException($"Key times must increase: key {i} at {t} follows {time(i - 1)}.");
        }
    }
}
