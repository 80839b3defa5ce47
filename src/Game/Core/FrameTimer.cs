namespace DorivIriver.Core;

/// <summary>
/// One behaviour's pending wait, for work that recurs all through a fight: a timed routine there is garbage each time
/// it starts. The owner keeps its place in an explicit step machine and waits here; the timer calls it back where a
/// routine would have gone on — after every behaviour's Update, or at the end of the frame — under the same rules:
/// never in the frame the wait began (an end-of-frame wait excepted), not for a destroyed or inactive owner, and a new
/// wait replaces the one pending.
/// </summary>
public sealed class FrameTimer
{
    enum Kind { None, NextFrame, Seconds, EndOfFrame }

    readonly Behaviour owner;
    readonly Action resume;
    FrameTimers? timers;
    Kind kind;
    int resumeFrame;
    double resumeTime;
    internal bool Queued;

    /// <param name="resume">Goes on with the owner's work once the wait is over; it may begin the next wait.</param>
    public FrameTimer(Behaviour owner, Action resume)
    {
        this.owner = owner;
        this.resume = resume;
    }

    public bool IsWaiting => kind != Kind.None;

    /// <summary>As a routine refuses to start on an inactive object: false, with the same warning.</summary>
    public bool CanStart()
    {
        if (!owner.IsDestroyed && owner.SceneObject.ActiveInHierarchy) return true;
        Log.Warning($"Routine couldn't be started because '{owner.Name}' is inactive.");
        return false;
    }

    /// <summary>Goes on after the behaviours' Update of the next frame.</summary>
    public void NextFrame() => Begin(Kind.NextFrame, 0f);

    /// <summary>Goes on after the behaviours' Update once the game time has passed; never in this frame, even for zero.</summary>
    public void Seconds(float seconds) => Begin(Kind.Seconds, seconds);

    /// <summary>Goes on at the end of this frame, or of the next one once this frame's end has passed.</summary>
    public void EndOfFrame() => Begin(Kind.EndOfFrame, 0f);

    public void Stop() => kind = Kind.None;

    void Begin(Kind k, float seconds)
    {
        var host = EngineHost.Current!;
        var ts = host.TimeState;
        timers ??= host.GetModule<FrameTimers>();
        kind = k;
        resumeTime = ts.GameTime + seconds;
        resumeFrame = k == Kind.EndOfFrame && timers.EndPassFrame != ts.FrameCount ? ts.FrameCount : ts.FrameCount + 1;
        timers.Queue(this);
    }

    /// <summary>One pass of the module; true while the timer still waits.</summary>
    internal bool Step(bool endOfFrame, int frame, double now)
    {
        if (kind == Kind.None) return false;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy) { kind = Kind.None; return false; }
        bool due = kind switch
        {
            Kind.NextFrame => !endOfFrame && frame >= resumeFrame,
            Kind.Seconds => !endOfFrame && frame >= resumeFrame && now >= resumeTime - 1e-6,
            _ => endOfFrame && frame >= resumeFrame,
        };
        if (!due) return true;
        kind = Kind.None;
        // what the owner's work allocates is the owner's, not the timers'
        var ledger = timers?.Host.Allocations;
        long mark = ledger?.Mark() ?? 0;
        try { resume(); }
        catch (Exception e)
        {
            // as a routine that throws: logged, and it goes no further
            Log.Exception(e);
            kind = Kind.None;
        }
        ledger?.Charge(owner.GetType(), "timer", mark);
        return kind != Kind.None;
    }
}
