namespace Engine.Animation;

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
