/*
 * Notifies state and group behaviours for one state of one layer at a time. A state's groups are
 * called in array order before its own behaviours on enter and update, and in the reverse order on
 * exit, so calls nest. Groups shared with another given state are skipped on enter and exit, since
 * they stay active across the change. The compiled controller must be set before any of these
 * calls, and each callback's exception is logged on its own so the remaining behaviours still run.
 */
namespace Engine.Animation;

/// <summary>Calls the state machine behaviours as states are entered, updated and left, inside the
/// <see cref="AnimationSystem"/> step, in enter-before-exit order for each layer.</summary>
public sealed partial class Animator
{
    static bool Contains(CompiledMachine[] groups, CompiledMachine m)
    {
        for (int i = 0; i < groups.Length; i++) if (groups[i] == m) return true;
        return false;
    }

    /// <summary>
    /// A negative from or from2 means no such state. Entering a state with groups A and B from one
    /// in A alone calls the behaviours of B, then the state's own.
    /// </summary>
    void EnterState(int l, int s, float time, int from, int from2)
    {
        var cl = compiled!.Layers[l];
        var st = cl.States[s];
        var info = new AnimatorStateInfo(st, time, Multiplier(st));
        var groups = st.Groups;
        for (int g = 0; g < groups.Length; g++)
        {
            if (from >= 0 && Contains(cl.States[from].Groups, groups[g])) continue;
            if (from2 >= 0 && Contains(cl.States[from2].Groups, groups[g])) continue;
            var list = groupBehaviours[l][groups[g].Index];
            for (int i = 0; i < list.Length; i++)
                try { list[i].OnStateEnter(this, info, l); } catch (Exception e) { Log.Exception(e); }
        }
        var own = stateBehaviours[l][s];
        for (int i = 0; i < own.Length; i++)
            try { own[i].OnStateEnter(this, info, l); } catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Mirrors EnterState: groups that also contain the to or keep state get no exit call, and a
    /// negative index disables that check.
    /// </summary>
    void ExitState(int l, int s, float time, int to, int keep)
    {
        var cl = compiled!.Layers[l];
        var st = cl.States[s];
        var info = new AnimatorStateInfo(st, time, Multiplier(st));
        var own = stateBehaviours[l][s];
        for (int i = 0; i < own.Length; i++)
            try { own[i].OnStateExit(this, info, l); } catch (Exception e) { Log.Exception(e); }
        var groups = st.Groups;
        for (int g = groups.Length - 1; g >= 0; g--)
        {
            if (to >= 0 && Contains(cl.States[to].Groups, groups[g])) continue;
            if (keep >= 0 && Contains(cl.States[keep].Groups, groups[g])) continue;
            var list = groupBehaviours[l][groups[g].Index];
            for (int i = 0; i < list.Length; i++)
                try { list[i].OnStateExit(this, info, l); } catch (Exception e) { Log.Exception(e); }
        }
    }

    void UpdateBehaviours(int l, int s, float time)
    {
        var own = stateBehaviours[l][s];
        var groups = compiled!.Layers[l].States[s].Groups;
        // Looks for any behaviour first, so a state without them returns before the state info is
        // built.
        bool any = own.Length > 0;
        for (int g = 0; g < groups.Length && !any; g++) any = groupBehaviours[l][groups[g].Index].Length > 0;
        if (!any) return;
        var st = compiled.Layers[l].States[s];
        var info = new AnimatorStateInfo(st, time, Multiplier(st));
        for (int g = 0; g < groups.Length; g++)
        {
            var list = groupBehaviours[l][groups[g].Index];
            for (int i = 0; i < list.Length; i++)
                try { list[i].OnStateUpdate(this, info, l); } catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < own.Length; i++)
            try { own[i].OnStateUpdate(this, info, l); } catch (Exception e) { Log.Exception(e); }
    }
}
