namespace Engine;

/// <summary>Destroys objects and components: queued ones at the end of the frame, delayed ones once their seconds of game
/// time pass. A dying tree first goes quiet (OnDisable, routines stopped), then every OnDestroy runs, then it is gone.</summary>
public sealed partial class EngineHost
{
    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) timedDestroys.Add((obj, TimeState.GameTime + delay));
        else destroyQueue.Add(obj);
    }

    void RunDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            double now = TimeState.GameTime;
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
                if (timedDestroys[i].time <= now + 1e-7) { destroyQueue.Add(timedDestroys[i].obj); timedDestroys.RemoveAt(i); }
        }
        // destroys may queue further destroys: run until none is left
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (!o.IsDestroyed) DestroyNow(o);
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj, bool recycle = true)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so:
                if (so.dying) break;
                if (recycle && so.recycle != null && TryPark(so)) break;
                DestroyTree(so);
                break;
            case Transform t: Engine.Log.Error($"Cannot destroy the transform of '{t.Name}'; destroy its scene object instead."); break;
            // a component of a dying tree goes with the tree
            case Component c: if (!c.SceneObject.dying) DestroyComponent(c); break;
        }
    }

    void DestroyComponent(Component c)
    {
        RetireComponent(c);
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
        ObjectsVersion++;
    }

    void RetireComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            Routines.StopAllOf(b);
            if (b.awakened)
            {
                long mark = Allocations?.Mark() ?? 0;
                try { b.CallOnDestroy(); } catch (Exception e) { Engine.Log.Exception(e); }
                Allocations?.Charge(b.GetType(), "OnDestroy", mark);
            }
            ByReference.Remove(pauseListeners, b);
            b.enabledState = false;
        }
        else c.OnComponentDestroyed();
    }

    // a dying tree's objects are gathered in a kept list; a hook that destroys another tree meanwhile takes the next one
    readonly Stack<List<SceneObject>> spareTreeLists = new(new[] { new List<SceneObject>(128), new List<SceneObject>(128) });

    void DestroyTree(SceneObject root)
    {
        var all = spareTreeLists.Count > 0 ? spareTreeLists.Pop() : new List<SceneObject>(128);
        try { DestroyTree(root, all); }
        finally
        {
            all.Clear();
            spareTreeLists.Push(all);
        }
    }

    void DestroyTree(SceneObject root, List<SceneObject> all)
    {
        Collect(root, all);
        // a hook that destroys part of this tree again is ignored: the tree is already on its way
        foreach (var o in all) o.dying = true;
        // Every hook runs while the whole tree can still be reached: first the tree goes quiet (OnDisable, routines
        // stopped), then every OnDestroy; only then is the tree gone.
        foreach (var o in all)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b)
                {
                    DisableBehaviour(b);
                    Routines.StopAllOf(b);
                }
            o.activeInHierarchy = false;
        }
        foreach (var o in all)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++) RetireComponent(comps[i]);
        }
        var t = root.Transform;
        if (t.Parent != null) ByReference.Remove(t.Parent.ChildList, t);
        else root.Scene.RemoveRoot(root);
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            foreach (var c in o.ComponentList)
            {
                c.IsDestroyed = true;
                if (c is Behaviour b) Routines.StopAllOf(b); // anything its OnDestroy started
            }
            if (o.registryIndex >= 0 && o.registryIndex < objects.Count && objects[o.registryIndex] == o)
            {
                objects[o.registryIndex] = null;
                objectHoles++;
                ObjectsVersion++;
            }
        }
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (o.IsDestroyed || o.dying) return;
        into.Add(o);
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].SceneObject, into);
    }
}
