namespace Engine.Animation;

/// <summary>How a curve moves between its keys.</summary>
public enum Interpolation
{
    /// <summary>Straight between keys (spherical for rotations).</summary>
    Linear,
    /// <summary>A cubic through the keys, easing in at the first key and out at the last.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>A named moment in a clip; the animator raises it when its state's time passes it.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string name) { Time = time; Name = name ?? ""; }
    public float Time { get; }
    public string Name { get; }
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public string? StringParameter { get; init; }
    public override string ToString() => $"{Name} @ {Time:0.###}s";
}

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

/// <summary>Which part of a bone's local pose a curve drives.</summary>
public enum CurveChannel { Position, Rotation, Scale }

/// <summary>One curve bound to a bone path (child names joined by '/', "" for the animator's own object).</summary>
public readonly record struct BoneCurve(string Path, CurveChannel Channel, Vector3Curve? Vector, QuaternionCurve? Rotation);

/// <summary>
/// Keyframed bone motion built in code: per bone path, rotation, position and scale curves; a length; a loop flag;
/// root motion (the character's own displacement, handed to the animator instead of moving a bone); named events.
/// </summary>
public sealed class AnimationClip
{
    readonly List<BoneCurve> curves = new();
    readonly List<AnimationEvent> events = new();
    Vector3Curve? rootPosition;
    QuaternionCurve? rootRotation;

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length above zero.");
        Name = name ?? "";
        Length = length;
        IsLooping = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool IsLooping { get; }
    /// <summary>Grows on every change, so animators using this clip rebind.</summary>
    public int Version { get; private set; }
    public IReadOnlyList<BoneCurve> Curves => curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    internal List<AnimationEvent> EventList => events;

    /// <summary>Constant root motion in the character's own axes: metres per second of clip time, and a turn about its up axis.</summary>
    public Vector3 RootVelocity { get; private set; }
    public float RootTurnDegreesPerSecond { get; private set; }
    public bool HasRootMotion => rootPosition != null || rootRotation != null || RootVelocity != Vector3.Zero || RootTurnDegreesPerSecond != 0;
    public Vector3Curve? RootPositionCurve => rootPosition;
    public QuaternionCurve? RootRotationCurve => rootRotation;

    public AnimationClip SetRotation(string path, Interpolation interpolation, params (float time, Quaternion value)[] keys)
        => Set(new BoneCurve(path, CurveChannel.Rotation, null, new QuaternionCurve(interpolation, keys)));

    public AnimationClip SetPosition(string path, Interpolation interpolation, params (float time, Vector3 value)[] keys)
        => Set(new BoneCurve(path, CurveChannel.Position, new Vector3Curve(interpolation, keys), null));

    public AnimationClip SetScale(string path, Interpolation interpolation, params (float time, Vector3 value)[] keys)
        => Set(new BoneCurve(path, CurveChannel.Scale, new Vector3Curve(interpolation, keys), null));

    /// <summary>Rotation keys given as Euler angles in degrees.</summary>
    public AnimationClip SetRotationEuler(string path, Interpolation interpolation, params (float time, Vector3 euler)[] keys)
    {
        var q = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++) q[i] = (keys[i].time, Quat.Euler(keys[i].euler));
        return SetRotation(path, interpolation, q);
    }

    AnimationClip Set(BoneCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve.Path);
        curves.RemoveAll(c => c.Path == curve.Path && c.Channel == curve.Channel);
        curves.Add(curve);
        Version++;
        return this;
    }

    /// <summary>Root motion at a constant rate, in the character's own axes.</summary>
    public AnimationClip SetRootMotion(Vector3 velocity, float turnDegreesPerSecond = 0)
    {
        RootVelocity = velocity;
        RootTurnDegreesPerSecond = turnDegreesPerSecond;
        rootPosition = null; rootRotation = null;
        Version++;
        return this;
    }

    /// <summary>
    /// Root motion as curves of the root's displacement and rotation since the clip's start, in the character's axes
    /// at the start. Either may be null. Replaces any constant rate.
    /// </summary>
    public AnimationClip SetRootMotionCurves(Vector3Curve? position, QuaternionCurve? rotation)
    {
        rootPosition = position;
        rootRotation = rotation;
        RootVelocity = Vector3.Zero;
        RootTurnDegreesPerSecond = 0;
        Version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string name) => AddEvent(new AnimationEvent(time, name));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (e.Time < 0 || e.Time > Length || !float.IsFinite(e.Time))
            throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"Event '{e.Name}' of clip '{Name}' must lie within 0 .. {Length} s.");
        int i = 0;
        while (i < events.Count && events[i].Time <= e.Time) i++;
        events.Insert(i, e);
        Version++;
        return this;
    }

    /// <summary>Maps a state's running time (seconds of clip time) to a time inside the clip: wrapped when looping, held at the ends otherwise.</summary>
    public float LocalTime(float time)
    {
        if (IsLooping)
        {
            float t = time - MathF.Floor(time / Length) * Length;
            return t >= Length ? 0 : t;
        }
        return time < 0 ? 0 : time > Length ? Length : time;
    }

    /// <summary>The value of a bone's curve at a running time, or null when the clip has no such curve.</summary>
    public Quaternion? SampleRotation(string path, float time)
    {
        foreach (var c in curves) if (c.Channel == CurveChannel.Rotation && c.Path == path) return c.Rotation!.Evaluate(LocalTime(time));
        return null;
    }

    public Vector3? SamplePosition(string path, float time)
    {
        foreach (var c in curves) if (c.Channel == CurveChannel.Position && c.Path == path) return c.Vector!.Evaluate(LocalTime(time));
        return null;
    }

    public Vector3? SampleScale(string path, float time)
    {
        foreach (var c in curves) if (c.Channel == CurveChannel.Scale && c.Path == path) return c.Vector!.Evaluate(LocalTime(time));
        return null;
    }

    /// <summary>
    /// The root's motion while the running time goes from t0 to t1 (seconds of clip time): the displacement in the
    /// character's axes at t0, and the turn. Loops wrap; a clamped clip moves only inside its length.
    /// </summary>
    public void SampleRootMotion(float t0, float t1, out Vector3 deltaPosition, out Quaternion deltaRotation)
    {
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
        if (t1 == t0 || !HasRootMotion) return;
        if (rootPosition == null && rootRotation == null)
        {
            float dt;
            if (IsLooping) dt = t1 - t0;
            else dt = Math.Clamp(t1, 0, Length) - Math.Clamp(t0, 0, Length);
            if (RootTurnDegreesPerSecond == 0) { deltaPosition = RootVelocity * dt; return; }
            // Constant turn: the path is an arc; integrate it exactly.
            float w = RootTurnDegreesPerSecond * Mathf.Deg2Rad;
            float a = w * dt;
            deltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            var v = RootVelocity;
            var horizontal = new Vector3(v.X, 0, v.Z);
            float s = MathF.Sin(a) / w, c = (1 - MathF.Cos(a)) / w;
            // Left-handed Y-up: a positive turn about Y carries +Z toward +X.
            var fwd = horizontal;
            var side = new Vector3(fwd.Z, 0, -fwd.X);
            deltaPosition = fwd * s + side * c + new Vector3(0, v.Y * dt, 0);
            return;
        }
        if (!IsLooping)
        {
            Segment(Math.Clamp(t0, 0, Length), Math.Clamp(t1, 0, Length), out deltaPosition, out deltaRotation);
            return;
        }
        if (t1 < t0)
        {
            SampleRootMotion(t1, t0, out var p, out var r);
            var inv = Quaternion.Inverse(r);
            deltaRotation = inv;
            deltaPosition = Vector3.Transform(-p, inv);
            return;
        }
        float k0 = MathF.Floor(t0 / Length), k1 = MathF.Floor(t1 / Length);
        float a0 = t0 - k0 * Length, b1 = t1 - k1 * Length;
        if (k0 == k1) { Segment(a0, b1, out deltaPosition, out deltaRotation); return; }
        Segment(a0, Length, out var pos, out var rot);
        int whole = (int)Math.Min(k1 - k0 - 1, 4);
        if (whole > 0)
        {
            Segment(0, Length, out var cp, out var cr);
            for (int i = 0; i < whole; i++) { pos += Vector3.Transform(cp, rot); rot = Quaternion.Normalize(rot * cr); }
        }
        Segment(0, b1, out var ep, out var er);
        deltaPosition = pos + Vector3.Transform(ep, rot);
        deltaRotation = Quaternion.Normalize(rot * er);
    }

    void Segment(float a, float b, out Vector3 dp, out Quaternion dr)
    {
        var ra = rootRotation?.Evaluate(a) ?? Quaternion.Identity;
        var rb = rootRotation?.Evaluate(b) ?? Quaternion.Identity;
        var inv = Quaternion.Inverse(ra);
        dr = Quaternion.Normalize(inv * rb);
        dp = rootPosition == null ? Vector3.Zero : Vector3.Transform(rootPosition.Evaluate(b) - rootPosition.Evaluate(a), inv);
    }

    public override string ToString() => $"AnimationClip '{Name}' ({Length:0.###}s{(IsLooping ? ", loop" : "")})";
}
