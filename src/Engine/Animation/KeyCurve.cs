using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>
/// Keys of one kind over time, their times increasing: what every curve shares (the keys, reading them, and finding
/// where a time falls among them). Fixed once made; only the engine's own curves derive from it.
/// </summary>
public abstract class KeyCurve<T> where T : struct
{
    private protected readonly float[] times;
    private protected readonly T[] values;

    /// <summary>Checks the key times and makes room for the keys; the curve fills them in.</summary>
    private protected KeyCurve(Interpolation interpolation, int count, Func<int, float> time)
    {
        CheckKeys(count, time);
        Interpolation = interpolation;
        times = new float[count];
        values = new T[count];
    }

    public Interpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public float StartTime => times[0];
    public float EndTime => times[^1];
    public float KeyTime(int i) => times[i];
    public T KeyValue(int i) => values[i];

    /// <summary>
    /// Where <paramref name="t"/> falls: true with the value held there (at or before the first key, at or after the
    /// last, or anywhere on a step curve); otherwise false with the segment's first key <paramref name="i"/>, its
    /// times and how far along it <paramref name="t"/> is (<paramref name="u"/>, 0 to 1).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected bool Held(float t, out T value, out int i, out float t0, out float t1, out float u)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0]) { value = values[0]; i = 0; t0 = t1 = u = 0f; return true; }
        if (t >= times[n - 1]) { value = values[n - 1]; i = 0; t0 = t1 = u = 0f; return true; }
        i = Segment(times, t);
        t0 = times[i];
        t1 = times[i + 1];
        u = (t - t0) / (t1 - t0);
        value = Interpolation == Interpolation.Step ? values[i] : default;
        return Interpolation == Interpolation.Step;
    }

    static int Segment(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    static void CheckKeys(int count, Func<int, float> time)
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
