namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of one host at frame step 5. A tween created during a frame before that step starts
/// counting with the next frame, so it ends exactly its duration of game time after it was made.
/// Finished tweens go back to a pool; a steady frame allocates nothing.
/// </summary>
public sealed class TweenManager : EngineModule
{
    readonly List<TweenCore> running = new(64);
    readonly Dictionary<Type, Stack<TweenCore>> pools = new();

    /// <summary>Tweens alive now (playing, paused or waiting for their delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (!running[i].Killed) n++;
            return n;
        }
    }

    internal T Rent<T>(float duration) where T : TweenCore, new()
    {
        T t;
        if (pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) t = (T)pool.Pop();
        else t = new T();
        t.Init(this, duration, Host.TimeState.FrameCount);
        running.Add(t);
        return t;
    }

    /// <summary>
    /// Fills the pool of every kind of tween the engine makes up to <paramref name="count"/> waiting (at most the
    /// pool's 512), with room for that many running, so the first blinks and shakes of a fight take a waiting tween
    /// instead of making one. A pooled tween starts exactly as a new one does.
    /// </summary>
    public void Reserve(int count)
    {
        count = Math.Clamp(count, 0, MaxPooled);
        // the shared interpolations are made with the first tween of the process: that is not a fight's either
        GC.KeepAlive(Lerps.Color);
        Fill<GetSetTween<float>>(count); Fill<GetSetTween<Vector2>>(count); Fill<GetSetTween<Vector3>>(count);
        Fill<GetSetTween<Color>>(count); Fill<GetSetTween<Quaternion>>(count);
        Fill<TransformVectorTween>(count); Fill<TransformRotationTween>(count); Fill<AlphaTween>(count); Fill<ShakeTween>(count);
        running.EnsureCapacity(running.Count + Kinds * count);
    }

    void Fill<T>(int count) where T : TweenCore, new()
    {
        if (!pools.TryGetValue(typeof(T), out var pool)) pools[typeof(T)] = pool = new Stack<TweenCore>(count);
        pool.EnsureCapacity(count);
        while (pool.Count < count) pool.Push(new T());
    }

    const int MaxPooled = 512, Kinds = 9;

    protected internal override void AdvanceTweens(float dt)
    {
        var ts = Host.TimeState;
        float unscaled = ts.UnscaledDeltaTime;
        int frame = ts.FrameCount;
        int n = running.Count;   // tweens made by callbacks now wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (t.Killed || t.CreatedFrame == frame) continue;
            try { t.Advance(t.Unscaled ? unscaled : dt); }
            catch (Exception e)
            {
                Log.Exception(e);
                t.Drop();
            }
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t.Killed) { Recycle(t); continue; }
            running[w++] = t;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    void Recycle(TweenCore t)
    {
        t.ResetForPool();
        var type = t.GetType();
        if (!pools.TryGetValue(type, out var pool)) pools[type] = pool = new Stack<TweenCore>();
        if (pool.Count < MaxPooled) pool.Push(t);
    }

    /// <summary>Kills every tween of the target; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        int n = 0;
        if (target is null) return 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.Killed || !ReferenceEquals(t.Target, target)) continue;
            if (complete) t.Complete(); else t.Kill();
            n++;
        }
        return n;
    }

    /// <summary>Jumps every tween of the target to its end state, with its completion callbacks. Returns how many.</summary>
    public int Complete(object? target) => Kill(target, complete: true);

    /// <summary>Sends every tween of the target back to its start (delay included) and pauses it. Returns how many.</summary>
    public int Rewind(object? target)
    {
        int n = 0;
        if (target is null) return 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.Killed || !ReferenceEquals(t.Target, target)) continue;
            t.Rewind();
            n++;
        }
        return n;
    }

    /// <summary>Whether the target has a tween alive (paused ones included).</summary>
    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.Killed && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    // a parked tree counts as destroyed at once: its tweens must not carry on into its next life
    protected internal override void OnTreeParked(SceneObject root)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.Killed && t.TargetGone()) t.Drop();
        }
    }

    /// <summary>Kills every tween of this host.</summary>
    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.Killed) continue;
            if (complete) t.Complete(); else t.Kill();
        }
    }

    protected internal override void OnDispose()
    {
        running.Clear();
        pools.Clear();
    }
}
