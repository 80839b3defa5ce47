/*
 * Carries components through waking, enabling and disabling as they are added or as their object's
 * active state changes. RefreshActive works down a tree, parent before children, and hands each
 * behaviour to Wake or DisableBehaviour; Wake calls Awake once and then EnableBehaviour. The last
 * two keep the hook lists that the frame loop runs in step with enabledState. Exceptions from
 * behaviour hooks are logged and do not stop the walk.
 */
namespace Engine;

public sealed partial class EngineHost
{
    internal void OnComponentAdded(Component c)
    {
        ObjectsVersion++;
        if (c is not Behaviour b) { if (c.SceneObject.ActiveInHierarchy) c.OnHierarchyActiveChanged(true); return; }
        if (!b.SceneObject.ActiveInHierarchy) return;
        Wake(b);
    }

    void Wake(Behaviour b)
    {
        if (!b.awakened)
        {
            // Set before the call, so a wake triggered from inside Awake cannot run it twice.
            b.awakened = true;
            if (b.hooks.Has(HookMask.Pause) || b.hooks.Has(HookMask.Quit)) pauseListeners.Add(b);
            long mark = Allocations?.Mark() ?? 0;
            try { b.CallAwake(); } catch (Exception e) { Engine.Log.Exception(e); }
            Allocations?.Charge(b.GetType(), "Awake", mark);
            // Awake may have destroyed the behaviour or switched its object off; it must not be
            // enabled then.
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.enabledState) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enabledState) return;
        b.enabledState = true;
        var h = b.hooks;
        if (!b.started)
        {
            if (h.Has(HookMask.Start)) startList.Add(b, Slot.Start);
            else b.started = true;
        }
        // The lists are joined before OnEnable runs, so if that hook leads to DisableBehaviour,
        // the removals there find the entries.
        if (h.Has(HookMask.Update)) updateList.Add(b, Slot.Update);
        if (h.Has(HookMask.LateUpdate)) lateList.Add(b, Slot.Late);
        if (h.Has(HookMask.FixedUpdate)) fixedList.Add(b, Slot.Fixed);
        long mark = Allocations?.Mark() ?? 0;
        try { b.CallOnEnable(); } catch (Exception e) { Engine.Log.Exception(e); }
        Allocations?.Charge(b.GetType(), "OnEnable", mark);
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledState) return;
        b.enabledState = false;
        updateList.Remove(b, Slot.Update);
        lateList.Remove(b, Slot.Late);
        fixedList.Remove(b, Slot.Fixed);
        // If Start has not run yet, started stays false, and the next EnableBehaviour queues it
        // again.
        startList.Remove(b, Slot.Start);
        long mark = Allocations?.Mark() ?? 0;
        try { b.CallOnDisable(); } catch (Exception e) { Engine.Log.Exception(e); }
        Allocations?.Charge(b.GetType(), "OnDisable", mark);
    }

    static void MarkBorn(SceneObject o)
    {
        o.born = true;
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) MarkBorn(ch[i].SceneObject);
    }

    /// <summary>Brings the active-in-hierarchy state of an object and its subtree up to date, with their hooks.</summary>
    internal void RefreshActive(SceneObject o)
    {
        if (o.IsDestroyed) return;
        bool now = o.ComputeActive();
        if (now == o.activeInHierarchy)
        {
            // children may still differ (a newly born subtree under an active parent)
            if (now) RefreshChildren(o);
            return;
        }
        o.activeInHierarchy = now;
        var comps = o.ComponentList;
        if (now)
        {
            // Stops if a hook switches the object off again. If B's Awake removes A from [A, B,
            // C], B moves to index 0, i is set to 0, and the next pass reaches C.
            for (int i = 0; i < comps.Count && o.activeInHierarchy; i++)
            {
                var c = comps[i];
                if (c is Behaviour b) Wake(b);
                else c.OnHierarchyActiveChanged(true);
                // a hook removed components: carry on from where this one is (waking again is harmless)
                if (i >= comps.Count || comps[i] != c) i = comps.IndexOf(c) is int at && at >= 0 ? at : i - 1;
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviour b)
                {
                    DisableBehaviour(b);
                    Routines.StopForDeactivation(b);
                }
                else c.OnHierarchyActiveChanged(false);
            }
        }
        RefreshChildren(o);
    }

    void RefreshChildren(SceneObject o)
    {
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) RefreshActive(ch[i].SceneObject);
    }
}
