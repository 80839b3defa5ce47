/*
 * Drives a host's routines and delayed calls, each held in a RoutineHandle. Start runs a routine
 * up to its first wait; Step records that wait in the handle, and ResumeDue or ResumeEndOfFrame
 * steps it again once the wait is over. A new handle goes into both the active list and its
 * owner's list. Stopping takes it off the owner's list at once, but it stays in the active list
 * until Compact at the end of ResumeDue, so indexes hold during the pass.
 */
using System.Collections;

namespace Engine;

internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Until, While, Child }

/// <summary>Runs every routine of a host: resumed after Update, and again at the end of the frame for end-of-frame waits.</summary>
internal sealed class RoutineScheduler
{
    readonly EngineHost host;
    // room for a fight's routines from the start, so the first busy frame grows nothing
    readonly List<RoutineHandle> active = new(64);
    /// <summary>
    /// These two lists swap roles in each end-of-frame pass, so what is queued while one is walked
    /// lands in the other.
    /// </summary>
    List<RoutineHandle> endOfFrame = new(64);
    List<RoutineHandle> endOfFrameBatch = new(64);
    /// <summary>
    /// Set when a handle stops, so Compact walks the active list only when there is something to
    /// drop.
    /// </summary>
    bool dirty;

    public RoutineScheduler(EngineHost host)
    {
        this.host = host;
        Wait.Prepare();
    }

    /// <summary>
    /// Still counts handles stopped since the last Compact.
    /// </summary>
    public int Count => active.Count;
    public int EndOfFrameWaiting => endOfFrame.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator routine, bool delayed)
    {
        var h = new RoutineHandle { Owner = owner, Scheduler = this, IsRunning = true };
        h.Stack.Push(routine);
        (owner.routines ??= new List<RoutineHandle>(2)).Add(h);
        active.Add(h);
        // Runs inside the caller, after both lists hold the handle, because the routine may end in
        // this very step and must then be found for removal. A routine that never waits comes back
        // with IsRunning false.
        Step(h);
        return h;
    }

    public RoutineHandle StartDelayedCall(Behaviour owner, Action action, float seconds)
    {
        var h = new RoutineHandle
        {
            Owner = owner, Scheduler = this, IsRunning = true, DelayedAction = action,
            Kind = WaitKind.Seconds, ResumeTime = host.TimeState.GameTime + seconds,
        };
        (owner.routines ??= new List<RoutineHandle>(2)).Add(h);
        // ResumeFrame stays 0, so only the time counts: unlike a yielded wait, a delay of 0 can
        // fire in the same frame if ResumeDue has yet to run.
        active.Add(h);
        return h;
    }

    internal void OnStopped(RoutineHandle h)
    {
        var owned = h.Owner?.routines;
        if (owned != null) ByReference.Remove(owned, h);
        h.Stack.Clear();
        dirty = true;
    }

    /// <summary>Frame step 4: resume what is due.</summary>
    public void ResumeDue()
    {
        // Counted once: routines started during the pass land beyond n and are first looked at in
        // the next pass.
        int n = active.Count;
        double now = host.TimeState.GameTime;
        int frame = host.TimeState.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var h = active[i];
            if (!h.IsRunning) continue;
            if (h.Owner != null && h.Owner.IsDestroyed) { h.Stop(); continue; }
            // The tolerance absorbs rounding: with a resume time of 1.5, a clock at 1.4999995 is
            // due. A child that was stopped rather than finished doesn't wake its waiter, so the
            // Child test here lets the waiter go on. End-of-frame waits fall to the last arm and
            // are left to ResumeEndOfFrame.
            bool due = h.Kind switch
            {
                WaitKind.NextFrame => frame >= h.ResumeFrame,
                WaitKind.Seconds => frame >= h.ResumeFrame && now >= h.ResumeTime - 1e-6,
                WaitKind.Until => frame >= h.ResumeFrame && SafeCondition(h),
                WaitKind.While => frame >= h.ResumeFrame && !SafeCondition(h),
                WaitKind.Child => h.Child == null || !h.Child.IsRunning,
                _ => false,
            };
            if (!due) continue;
            if (h.DelayedAction != null)
            {
                var a = h.DelayedAction;
                // Stopped before the action runs, so the call fires once even when the action
                // throws.
                h.Stop();
                var ledger = host.Allocations;
                long mark = ledger?.Mark() ?? 0;
                try { a(); } catch (Exception e) { Log.Exception(e); }
                ledger?.Charge(h.Owner?.GetType() ?? typeof(RoutineScheduler), "delayed call", mark);
                continue;
            }
            Step(h);
        }
        Compact();
    }

    /// <summary>Frame step 9: resume the routines that wait for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        int frame = host.TimeState.FrameCount;
        // Take this frame's waiters; routines that yield end-of-frame again queue for the next frame's end.
        var batch = endOfFrame;
        endOfFrame = endOfFrameBatch;
        endOfFrameBatch = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var h = batch[i];
            if (!h.IsRunning || h.Kind != WaitKind.EndOfFrame) { h.QueuedForEndOfFrame = false; continue; }
            // Not due yet: carried over with its queued flag still set, so it is listed only once.
            if (h.ResumeFrame > frame) { endOfFrame.Add(h); continue; }
            // Cleared before the step, or a routine that yields end-of-frame again would not be
            // queued.
            h.QueuedForEndOfFrame = false;
            h.Kind = WaitKind.NextFrame;
            // No pass finds the handle due until Step has recorded its next wait.
            h.ResumeFrame = int.MaxValue;
            Step(h);
        }
        batch.Clear();
    }

    /// <summary>
    /// A condition that throws stops the routine and gives false. For a While wait that reads as
    /// "over", which does no harm: Step returns at once for a handle that isn't running.
    /// </summary>
    bool SafeCondition(RoutineHandle h)
    {
        var ledger = host.Allocations;
        long mark = ledger?.Mark() ?? 0;
        try { return h.Condition!(); }
        catch (Exception e) { Log.Exception(e); h.Stop(); return false; }
        finally { ledger?.Charge(h.Owner?.GetType() ?? typeof(RoutineScheduler), "wait condition", mark); }
    }

    /// <summary>
    /// Runs the routine until it must wait, ends or is stopped. In the switch below, "return"
    /// leaves it waiting and "continue" runs it on in the same frame.
    /// </summary>
    void Step(RoutineHandle h)
    {
        while (h.IsRunning)
        {
            var top = h.Stack.Peek();
            bool moved;
            var ledger = host.Allocations;
            long mark = ledger?.Mark() ?? 0;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                h.Stop();
                return;
            }
            ledger?.Charge(top.GetType(), "routine", mark);
            // The routine may have stopped itself while it ran, which emptied the stack; the Pop
            // below would then throw.
            if (!h.IsRunning) return;
            if (!moved)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0)
                {
                    h.Stop();
                    // whoever waits for this routine goes on at once, as a nested routine would
                    var w = h.Waiter;
                    h.Waiter = null;
                    // Only if it still waits for this very handle; it may have been stopped or
                    // have moved on.
                    if (w != null && w.IsRunning && w.Kind == WaitKind.Child && w.Child == h)
                    {
                        w.Child = null;
                        Step(w);
                    }
                    return;
                }
                continue;
            }
            int frame = host.TimeState.FrameCount;
            switch (top.Current)
            {
                case null:
                    h.Kind = WaitKind.NextFrame; h.ResumeFrame = frame + 1; return;
                case WaitSeconds ws:
                    // never in the frame it was yielded, even for a wait of zero
                    h.Kind = WaitKind.Seconds; h.ResumeTime = host.TimeState.GameTime + ws.Seconds; h.ResumeFrame = frame + 1; return;
                case WaitEndOfFrame:
                    h.Kind = WaitKind.EndOfFrame;
                    // Yielded during this frame's end-of-frame pass: wait for the next one.
                    h.ResumeFrame = host.InEndOfFrame ? frame + 1 : frame;
                    if (!h.QueuedForEndOfFrame) { h.QueuedForEndOfFrame = true; endOfFrame.Add(h); }
                    return;
                case WaitUntil wu:
                    // Tested at once, so a condition that already holds costs no frame.
                    h.Kind = WaitKind.Until; h.Condition = wu.Condition; h.ResumeFrame = frame;
                    if (!SafeCondition(h)) { h.ResumeFrame = frame + 1; return; }
                    continue;
                case WaitWhile ww:
                    h.Kind = WaitKind.While; h.Condition = ww.Condition; h.ResumeFrame = frame;
                    if (SafeCondition(h)) { h.ResumeFrame = frame + 1; return; }
                    continue;
                case IEnumerator nested:
                    // With A yielding B the stack is A, B: B starts now, its waits hold up the
                    // whole handle, and when B ends A goes on in the same frame.
                    h.Stack.Push(nested); continue;
                case RoutineHandle child:
                    // Waiting for itself would never end, and a finished child leaves nothing to
                    // wait for.
                    if (child == h || !child.IsRunning) continue;
                    // A child keeps one waiter. If two routines wait for it, the later one goes on
                    // the moment it ends, the earlier one when ResumeDue next checks it.
                    h.Kind = WaitKind.Child; h.Child = child; child.Waiter = h;
                    return;
                default:
                    h.Kind = WaitKind.NextFrame; h.ResumeFrame = frame + 1; return;
            }
        }
    }

    /// <summary>Stops the routines of a behaviour whose object went inactive; delayed calls survive.</summary>
    public void StopForDeactivation(Behaviour b)
    {
        var list = b.routines;
        if (list == null) return;
        // Backwards, because Stop removes the handle from this same list.
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].IsDelayedCall) list[i].Stop();
    }

    public void StopAllOf(Behaviour b)
    {
        var list = b.routines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--) list[i].Stop();
    }

    void Compact()
    {
        if (!dirty) return;
        dirty = false;
        // by hand: a predicate's delegate is made at its first use, which may be a fight's first routine to end
        int kept = 0;
        // Shifts the running handles down in order: from A, stopped B, C, the C moves to index 1,
        // kept is 2 and the last slot is cut off.
        for (int i = 0; i < active.Count; i++)
            if (active[i].IsRunning) active[kept++] = active[i];
        active.RemoveRange(kept, active.Count - kept);
    }

    public void Clear()
    {
        // Switched off without Stop, so OnStopped doesn't run and the owners' lists are left
        // alone.
        foreach (var h in active) h.IsRunning = false;
        active.Clear();
        endOfFrame.Clear();
        endOfFrameBatch.Clear();
    }
}
