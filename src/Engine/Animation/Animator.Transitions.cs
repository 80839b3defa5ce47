/*
 * Moves a layer from state to state. In each step UpdateLayer first completes a finished blend,
 * then asks FindTransition for one candidate and passes it to StartTransition, so a layer starts
 * at most one transition per step. Next >= 0 in the LayerRun means a blend is running. Holds only
 * reads parameters; Consume clears the triggers after a transition has been chosen, so testing a
 * candidate changes nothing.
 */
namespace Engine.Animation;

/// <summary>Tests transition conditions and exit times, starts and completes blends between states.
/// Triggers a transition consumes are cleared at once; durations are seconds or a share of the state, as set.</summary>
public sealed partial class Animator
{
    void CompleteTransition(int l)
    {
        var lr = layers[l];
        int old = lr.Current;
        float oldTime = lr.Time;
        // The run is fully updated before ExitState, so a query made from that callback already
        // sees the new state.
        lr.Current = lr.Next; lr.Time = lr.NextTime; lr.PrevTime = lr.NextPrevTime; lr.CurFresh = lr.NextFresh;
        lr.Next = -1; lr.Transition = null; lr.Elapsed = 0; lr.Duration = 0;
        // A state blending into itself had its exit and enter calls in StartTransition, so none is
        // due here.
        if (old != lr.Current) ExitState(l, old, oldTime, lr.Current, -1);
    }

    CompiledTransition? FindTransition(int l)
    {
        var lr = layers[l];
        var cl = compiled!.Layers[l];
        bool interrupting = lr.Next >= 0;
        if (interrupting && (lr.Transition == null || !lr.Transition.CanInterrupt)) return null;
        // During a blend the search starts from the state being entered and uses its clock, not
        // the one being left.
        int from = interrupting ? lr.Next : lr.Current;
        float prev = interrupting ? lr.NextPrevTime : lr.PrevTime;
        float now = interrupting ? lr.NextTime : lr.Time;
        var fromState = cl.States[from];
        var any = cl.AnyState;
        // Any-state transitions come before the state's own, and within each array the first that
        // holds wins.
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf)
            {
                // With self transitions off, a target is skipped if it is the active state or a
                // machine that contains it.
                if (t.DestinationState >= 0 ? t.DestinationState == from : Contains(fromState.Groups, t.DestinationMachine!)) continue;
            }
            // Without this, an any-state transition whose condition stays true would restart its
            // own blend every step.
            if (interrupting && t == lr.Transition) continue;
            if (Holds(t, fromState, prev, now)) return t;
        }
        var own = fromState.Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Holds(own[i], fromState, prev, now)) return own[i];
        return null;
    }

    bool Holds(CompiledTransition t, CompiledState from, float prevTime, float time)
    {
        if (t.HasExitTime)
        {
            float len = from.Length;
            float p = prevTime / len, n = time / len, e = t.ExitTime;
            if (from.Loop && e < 1)
            {
                // Comes round once a loop: fire when this step crossed k + exitTime.
                float k = MathF.Floor(n - e);
                // For exit time 0.75, a step from 1.7 to 1.8 loops gives k = 1 and fires, as 1.7 <
                // 1.75. The next step, from 1.8 to 1.9, gives k = 1 again and does not. The
                // conditions must therefore hold in the very step that crosses the mark.
                if (!(p < k + e)) return false;
            }
            else if (n < e) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            int p = c.Parameter;
            bool ok = c.Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => c.Mode == ConditionMode.If ? bools[p] : !bools[p],
                AnimatorParameterType.Int => c.Mode switch
                {
                    ConditionMode.Equals => ints[p] == (int)c.Threshold,
                    ConditionMode.NotEqual => ints[p] != (int)c.Threshold,
                    ConditionMode.Greater => ints[p] > c.Threshold,
                    _ => ints[p] < c.Threshold,
                },
                _ => c.Mode == ConditionMode.Greater ? floats[p] > c.Threshold : floats[p] < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Consume(CompiledTransition t)
    {
        var tr = t.Triggers;
        for (int i = 0; i < tr.Length; i++) bools[tr[i]] = false;
    }

    /// <summary>
    /// Follows entry transitions through nested machines until one names a state; if none holds,
    /// the machine's default state is taken. The limit of 16 hops ends the search when machines
    /// lead back to each other. The result can be negative, which StartTransition checks.
    /// </summary>
    int Resolve(CompiledTransition t)
    {
        if (t.DestinationState >= 0) return t.DestinationState;
        var m = t.DestinationMachine!;
        for (int guard = 0; guard < 16; guard++)
        {
            CompiledTransition? pick = null;
            foreach (var e in m.Entry)
                if (Holds(e, null!, 0, 0)) { pick = e; break; }
            if (pick == null) return m.DefaultState;
            Consume(pick);
            if (pick.DestinationState >= 0) return pick.DestinationState;
            m = pick.DestinationMachine!;
        }
        return m.DefaultState;
    }

    void StartTransition(int l, CompiledTransition t)
    {
        var lr = layers[l];
        var cl = compiled!.Layers[l];
        // Triggers are cleared before Resolve, so an entry transition testing the same trigger
        // finds it unset.
        Consume(t);
        int dest = Resolve(t);
        if (dest < 0) return;
        if (lr.Next >= 0)
        {
            // Cut in: the state being blended into becomes current, and the new blend starts from it.
            int old = lr.Current;
            float oldTime = lr.Time;
            lr.Current = lr.Next; lr.Time = lr.NextTime; lr.PrevTime = lr.NextPrevTime; lr.CurFresh = lr.NextFresh;
            lr.Next = -1; lr.Transition = null;
            if (old != lr.Current) ExitState(l, old, oldTime, lr.Current, -1);
        }
        var cur = cl.States[lr.Current];
        var d = cl.States[dest];
        float seconds = t.Duration;
        if (!t.FixedDuration)
        {
            float sp = MathF.Abs(EffectiveSpeed(cur));
            // A relative duration is a share of the state's playing time: 0.25 of a 2 s state at
            // speed 2 gives 0.25 s. A speed near zero counts as 1, which avoids a huge or infinite
            // blend.
            seconds = t.Duration * cur.Length / (sp > 1e-4f ? sp : 1f);
        }
        float start = t.Offset * d.Length;
        if (dest == lr.Current)
        {
            // Restarting the same state: leave and enter now, so the pair of calls stays in order.
            ExitState(l, lr.Current, lr.Time, dest, -1);
            EnterState(l, dest, start, dest, -1);
        }
        if (seconds <= 0)
        {
            int old = lr.Current;
            float oldTime = lr.Time;
            lr.Current = dest; lr.Time = start; lr.PrevTime = start - Tiny; lr.CurFresh = true;
            // When dest is the current state, its exit and enter calls were already made above.
            if (old != dest)
            {
                ExitState(l, old, oldTime, dest, -1);
                EnterState(l, dest, start, old, -1);
            }
            return;
        }
        // The new clock first advances in the next step; NextFresh makes that step include events
        // at the start time. The run is complete before EnterState, so callbacks can query the
        // blend.
        lr.Next = dest; lr.NextTime = start; lr.NextPrevTime = start - Tiny; lr.NextFresh = true;
        lr.Transition = t; lr.Elapsed = 0; lr.Duration = seconds;
        if (dest != lr.Current) EnterState(l, dest, start, lr.Current, -1);
    }
}
