namespace Engine.Tweening;

/// <summary>
/// The running state of one tween. Instances are pooled by the <see cref="TweenManager"/>; code outside the
/// library holds them only through a <see cref="TweenHandle"/>, whose generation check makes a stale handle harmless.
/// </summary>
internal abstract class TweenCore
{
    const double EndEpsilon = 1e-6;

    internal TweenManager Manager = null!;
    internal int Generation;
    internal object? Target;
    /// <summary>The engine object the tween writes to; once it is destroyed the tween stops quietly.</summary>
    internal EngineObject? Writes;
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal Func<float, float>? CustomEase;
    internal bool Unscaled, Paused, Started, Killed;
    internal double Elapsed;       // inside the current loop
    internal double DelayLeft;
    internal int CompletedLoops;
    internal int CreatedFrame;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    /// <summary>Captures the start state; called once the delay has passed.</summary>
    protected abstract void Begin();
    /// <summary>Writes the state at eased progress <paramref name="eased"/> (raw progress of the loop in <paramref name="raw"/>).</summary>
    protected abstract void Apply(float eased, float raw);
    /// <summary>Drops references so a pooled tween keeps nothing alive.</summary>
    protected virtual void ClearValues() { }

    internal bool Alive => !Killed;

    internal void Init(TweenManager manager, float duration, int frame)
    {
        Manager = manager;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        CreatedFrame = frame;
    }

    internal void ResetForPool()
    {
        Generation++;
        Target = null; Writes = null;
        Duration = 0f; Delay = 0f; Loops = 1; LoopType = LoopType.Restart;
        Ease = Ease.OutQuad; CustomEase = null;
        Unscaled = Paused = Started = Killed = false;
        Elapsed = 0; DelayLeft = 0; CompletedLoops = 0;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        ClearValues();
    }

    internal bool TargetGone()
        => (Writes is not null && Writes.IsDestroyed) || (Target is EngineObject eo && eo.IsDestroyed);

    /// <summary>Stops without callbacks: the thing it animated is gone.</summary>
    internal void Drop() => Killed = true;

    internal void Advance(float dt)
    {
        if (Killed || Paused) return;
        if (TargetGone()) { Drop(); return; }
        double step = dt > 0f && float.IsFinite(dt) ? dt : 0.0;
        if (DelayLeft > 0)
        {
            DelayLeft -= step;
            if (DelayLeft > 0) return;
            step = -DelayLeft;
            DelayLeft = 0;
        }
        if (!Started)
        {
            StartNow();
            if (Killed) return;
        }
        if (Duration <= 0f) { Finish(); return; }

        Elapsed += step;
        if (Elapsed + EndEpsilon >= Duration)
        {
            int ended = (int)Math.Min(int.MaxValue / 2, Math.Floor((Elapsed + EndEpsilon) / Duration));
            if (Loops >= 0 && CompletedLoops + ended >= Loops) { Finish(); return; }
            for (int i = 0; i < ended && i < 1000; i++)
            {
                CompletedLoops++;
                Invoke(StepCompleteCallback);
                if (Killed) return;
            }
            if (ended >= 1000) CompletedLoops += ended - 1000;
            Elapsed -= ended * (double)Duration;
            if (Elapsed < 0) Elapsed = 0;
        }
        ApplyAt((float)(Elapsed / Duration), CompletedLoops);
        Invoke(UpdateCallback);
    }

    void StartNow()
    {
        Started = true;
        Begin();
        Invoke(StartCallback);
    }

    void ApplyAt(float raw, int loopIndex)
    {
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1) raw = 1f - raw;
        float eased = CustomEase != null ? CustomEase(raw) : Easing.Evaluate(Ease, raw);
        Apply(eased, raw);
    }

    int FinalLoopIndex => Loops >= 0 ? Math.Max(0, Loops - 1) : CompletedLoops;

    /// <summary>Jumps to the end of the last loop (the current one when loops are endless), completes and dies.</summary>
    void Finish()
    {
        ApplyAt(1f, FinalLoopIndex);
        if (Loops >= 0) CompletedLoops = Math.Max(CompletedLoops, Loops);
        Invoke(UpdateCallback);
        if (Killed) return;
        Invoke(StepCompleteCallback);
        if (Killed) return;
        Invoke(CompleteCallback);
        Kill();
    }

    internal void Complete()
    {
        if (Killed) return;
        if (TargetGone()) { Drop(); return; }
        DelayLeft = 0;
        try
        {
            if (!Started) { StartNow(); if (Killed) return; }
            Finish();
        }
        catch (Exception e) { Log.Exception(e); Drop(); }
    }

    internal void Kill()
    {
        if (Killed) return;
        Killed = true;
        Invoke(KillCallback);
    }

    /// <summary>Back to the start state and the start of the delay, paused.</summary>
    internal void Rewind()
    {
        if (Killed) return;
        if (TargetGone()) { Drop(); return; }
        if (Started)
        {
            try { ApplyAt(0f, 0); }
            catch (Exception e) { Log.Exception(e); Drop(); return; }
        }
        Started = false;
        Elapsed = 0;
        CompletedLoops = 0;
        DelayLeft = Delay;
        Paused = true;
    }

    internal void SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (!Started) DelayLeft = Delay;
    }

    static void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
