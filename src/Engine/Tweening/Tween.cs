namespace Engine.Tweening;

/// <summary>
/// Starts and controls tweens on the current host. A tween reads its start value when it begins (after its
/// delay), eases toward the end value over its duration of game time, and writes the end value exactly on
/// its last frame. Transform, alpha and shake tweens take their object as target; getter/setter tweens have
/// none until <see cref="TweenHandle.SetTarget"/>.
/// </summary>
public static class Tween
{
    static TweenManager Manager => EngineHost.Require().GetModule<TweenManager>();
    static TweenManager? Existing => EngineHost.Require().FindModule<TweenManager>();

    static TweenHandle GetSet<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Manager.Rent<GetSetTween<T>>(duration);
        t.Getter = getter;
        t.Setter = setter;
        t.EndValue = endValue;
        t.Lerp = lerp;
        return new TweenHandle(t);
    }

    public static TweenHandle To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => GetSet(getter, setter, endValue, duration, Lerps.Float);

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => GetSet(getter, setter, endValue, duration, Lerps.Vector2);

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => GetSet(getter, setter, endValue, duration, Lerps.Vector3);

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => GetSet(getter, setter, endValue, duration, Lerps.Color);

    /// <summary>Rotations take the shorter way.</summary>
    public static TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => GetSet(getter, setter, endValue, duration, Lerps.Quaternion);

    /// <summary>Any value type, with its own interpolation (a, b, eased progress; the progress may leave 0 … 1 with back and elastic eases).</summary>
    public static TweenHandle To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate) where T : struct
    {
        ArgumentNullException.ThrowIfNull(interpolate);
        return GetSet(getter, setter, endValue, duration, interpolate);
    }

    // ---------------------------------------------------------------- transforms

    static TweenHandle Vector(Transform transform, TransformChannel channel, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Manager.Rent<TransformVectorTween>(duration);
        t.Transform = transform;
        t.Channel = channel;
        t.EndValue = endValue;
        t.Lerp = Lerps.Vector3;
        t.Target = transform;
        t.Writes = transform;
        return new TweenHandle(t);
    }

    static TweenHandle Rotation(Transform transform, bool local, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Manager.Rent<TransformRotationTween>(duration);
        t.Transform = transform;
        t.Local = local;
        t.EndValue = Quaternion.Normalize(endValue);
        t.Lerp = Lerps.Quaternion;
        t.Target = transform;
        t.Writes = transform;
        return new TweenHandle(t);
    }

    /// <summary>World position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 endValue, float duration) => Vector(transform, TransformChannel.Position, endValue, duration);
    public static TweenHandle LocalMove(Transform transform, Vector3 endValue, float duration) => Vector(transform, TransformChannel.LocalPosition, endValue, duration);
    /// <summary>Local scale.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 endValue, float duration) => Vector(transform, TransformChannel.LocalScale, endValue, duration);
    public static TweenHandle Scale(Transform transform, float endValue, float duration) => Vector(transform, TransformChannel.LocalScale, new Vector3(endValue), duration);
    /// <summary>World rotation, the shorter way.</summary>
    public static TweenHandle Rotate(Transform transform, Quaternion endValue, float duration) => Rotation(transform, false, endValue, duration);
    /// <summary>World rotation to Euler angles in degrees, the shorter way (a turn of 360° or more is not a spin).</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 endEulerDegrees, float duration) => Rotation(transform, false, Quat.Euler(endEulerDegrees), duration);
    public static TweenHandle LocalRotate(Transform transform, Quaternion endValue, float duration) => Rotation(transform, true, endValue, duration);
    public static TweenHandle LocalRotate(Transform transform, Vector3 endEulerDegrees, float duration) => Rotation(transform, true, Quat.Euler(endEulerDegrees), duration);

    // ---------------------------------------------------------------- alpha

    /// <summary>Fades anything with an alpha; the object is the target.</summary>
    public static TweenHandle Fade(IHasAlpha subject, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var t = Manager.Rent<AlphaTween>(duration);
        t.Subject = subject;
        t.EndValue = endAlpha;
        t.Lerp = Lerps.Float;
        t.Target = subject;
        t.Writes = subject as EngineObject;
        return new TweenHandle(t);
    }

    // ---------------------------------------------------------------- shakes

    /// <summary>
    /// Shakes the local position of <paramref name="owner"/>'s transform. <paramref name="strength"/> is the largest
    /// offset per axis (0 keeps an axis still), <paramref name="vibrato"/> the number of swings, <paramref name="randomness"/>
    /// how far in degrees each swing may turn away from the reverse of the last one, and <paramref name="fadeOut"/> whether
    /// the swings shrink toward the end. The owner (a camera, say) is the target, so <c>Tween.Kill(owner)</c> finds it.
    /// </summary>
    public static TweenHandle ShakePosition(Component owner, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(owner, false, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation of <paramref name="owner"/>'s transform; strength in degrees per Euler axis.
    /// Otherwise as <see cref="ShakePosition"/>.</summary>
    public static TweenHandle ShakeRotation(Component owner, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(owner, true, duration, strength, vibrato, randomness, fadeOut);

    static TweenHandle Shake(Component owner, bool rotation, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var transform = owner.Transform;
        var t = Manager.Rent<ShakeTween>(duration);
        t.Transform = transform;
        t.Rotation = rotation;
        t.Strength = float.IsFinite(strength.X + strength.Y + strength.Z) ? strength : Vector3.Zero;
        t.Vibrato = vibrato;
        t.Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        t.FadeOut = fadeOut;
        t.Ease = Ease.Linear;
        t.Target = owner;
        t.Writes = transform;
        return new TweenHandle(t);
    }

    // ---------------------------------------------------------------- by target

    /// <summary>Kills every tween of the target; with <paramref name="complete"/> each first jumps to its end state. Returns how many.</summary>
    public static int Kill(object? target, bool complete = false) => Existing?.Kill(target, complete) ?? 0;
    /// <summary>Jumps every tween of the target to its end state and ends it. Returns how many.</summary>
    public static int Complete(object? target) => Existing?.Complete(target) ?? 0;
    /// <summary>Sends every tween of the target back to its start, delays included, and pauses it. Returns how many.</summary>
    public static int Rewind(object? target) => Existing?.Rewind(target) ?? 0;
    /// <summary>Whether the target has a tween alive, paused ones included.</summary>
    public static bool IsTweening(object? target) => Existing?.IsTweening(target) ?? false;
    public static void KillAll(bool complete = false) => Existing?.KillAll(complete);
}
