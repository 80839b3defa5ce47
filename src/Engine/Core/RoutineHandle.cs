using System.Collections;

namespace Engine;

/// <summary>A running timed routine or delayed call. Stop cancels it; a stopped handle stays stopped.</summary>
public sealed class RoutineHandle
{
    internal static readonly RoutineHandle Stopped = new() { IsRunning = false };

    internal Behaviour? Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal double ResumeTime;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal RoutineHandle? Child;
    internal RoutineHandle? Waiter;     // the routine that waits for this one to finish
    internal bool QueuedForEndOfFrame;
    internal Action? DelayedAction;
    internal RoutineScheduler? Scheduler;

    public bool IsRunning { get; internal set; }
    public bool IsDelayedCall => DelayedAction != null;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Scheduler?.OnStopped(this);
    }
}
