namespace Engine.Tweening;

/// <summary>
/// A reference to a running tween, with chaining setters: <c>Tween.Fade(text, 0f, 1f).SetEase(Ease.InSine).SetDelay(0.5f)</c>.
/// Tweens are reused once they end; a handle kept after its tween ended does nothing, so keeping one is always safe.
/// The default handle refers to no tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenCore? core;
    readonly int generation;

    internal TweenHandle(TweenCore core) { this.core = core; generation = core.Generation; }

    TweenCore? Live => core != null && core.Generation == generation && !core.Killed ? core : null;

    /// <summary>The tween is alive: playing, paused or waiting for its delay.</summary>
    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { } c && !c.Paused;
    /// <summary>The tween has passed its delay and begun.</summary>
    public bool HasStarted => Live is { Started: true };
    public float Duration => Live?.Duration ?? 0f;
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;
    public object? Target => Live?.Target;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } c) { c.Ease = ease; c.CustomEase = null; }
        return this;
    }

    /// <summary>A custom easing: normalised time 0 … 1 in, eased progress out (0 at 0 and 1 at 1 expected).</summary>
    public TweenHandle SetEase(Func<float, float> ease)
    {
        if (Live is { } c) c.CustomEase = ease;
        return this;
    }

    /// <summary>Number of loops (−1 for endless) and how each next loop plays.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.Loops = loops < 0 ? -1 : Math.Max(1, loops); c.LoopType = type; }
        return this;
    }

    /// <summary>Seconds to wait before the tween begins (and reads its start value).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>The object <see cref="Tween.Kill"/>, <see cref="Tween.Complete"/> and friends find the tween by.
    /// An engine object as target also stops the tween quietly once it is destroyed.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>Run on unscaled time (menus while the game is paused) instead of game time.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Once, when the delay has passed and the start value has been read.</summary>
    public TweenHandle OnStart(Action callback) { if (Live is { } c) c.StartCallback += callback; return this; }
    /// <summary>After every write of the value.</summary>
    public TweenHandle OnUpdate(Action callback) { if (Live is { } c) c.UpdateCallback += callback; return this; }
    /// <summary>At the end of every loop.</summary>
    public TweenHandle OnStepComplete(Action callback) { if (Live is { } c) c.StepCompleteCallback += callback; return this; }
    /// <summary>When the last loop ends, or on <see cref="Complete"/>.</summary>
    public TweenHandle OnComplete(Action callback) { if (Live is { } c) c.CompleteCallback += callback; return this; }
    /// <summary>When the tween dies for any reason but the destruction of its target (after <see cref="OnComplete"/>).</summary>
    public TweenHandle OnKill(Action callback) { if (Live is { } c) c.KillCallback += callback; return this; }

    public void Pause() { if (Live is { } c) c.Paused = true; }
    public void Play() { if (Live is { } c) c.Paused = false; }

    /// <summary>Stops the tween where it is, or at its end state with <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) c.Complete(); else c.Kill();
    }

    /// <summary>Jumps to the end state, runs the completion callbacks and ends the tween.</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Back to the start state and the start of the delay, paused; <see cref="Play"/> runs it again.</summary>
    public void Rewind() => Live?.Rewind();

    public bool Equals(TweenHandle other) => ReferenceEquals(core, other.core) && generation == other.generation;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(core, generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
