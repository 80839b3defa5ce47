namespace DorivIriver.Core;

/// <summary>Steps the pending <see cref="FrameTimer"/>s: after the behaviours' Update, and after their LateUpdate for end-of-frame waits.</summary>
public sealed class FrameTimers : EngineModule
{
    // sized for a busy fight: every shot in the air waits on its lifetime
    readonly List<FrameTimer> waiting = new(256);

    /// <summary>The last frame whose end-of-frame pass has run.</summary>
    internal int EndPassFrame = -1;

    public int Count => waiting.Count;

    internal void Queue(FrameTimer t)
    {
        if (t.Queued) return;
        t.Queued = true;
        waiting.Add(t);
    }

    protected override void Update() => Pass(false);

    protected override void LateUpdate()
    {
        EndPassFrame = Host.TimeState.FrameCount;
        Pass(true);
    }

    void Pass(bool endOfFrame)
    {
        int frame = Host.TimeState.FrameCount;
        double now = Host.TimeState.GameTime;
        int n = waiting.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var t = waiting[i];
            if (t.Step(endOfFrame, frame, now)) waiting[kept++] = t;
            else t.Queued = false;
        }
        // those queued during the pass wait for the next one
        for (int i = n; i < waiting.Count; i++) waiting[kept++] = waiting[i];
        waiting.RemoveRange(kept, waiting.Count - kept);
    }

    protected override void OnDispose() => waiting.Clear();
}
