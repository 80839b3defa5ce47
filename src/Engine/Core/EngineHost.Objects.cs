namespace Engine;

public sealed partial class EngineHost
{
    /// <summary>
    /// Changes whenever an object or a component is made or destroyed (not when one is switched on or off, nor when a
    /// recycled tree is parked or taken again): whoever keeps what a search found, inactive and parked objects
    /// included, can tell when to search again.
    /// </summary>
    public int ObjectsVersion { get; private set; }

    /// <summary>Changes whenever an object moves to another parent, a recycled tree is taken again under one included.</summary>
    public int HierarchyVersion { get; private set; }

    internal void NoteHierarchyChanged() => HierarchyVersion++;

    internal void Register(SceneObject o)
    {
        ObjectsVersion++;
        o.registryIndex = objects.Count;
        objects.Add(o);
        if (BuildDepth > 0) unborn.Add(o);
    }

    // Objects made while a template or a scene is being built: they stay dormant until the outermost build ends.
    readonly List<SceneObject> unborn = new();
    readonly List<List<SceneObject>> birthBatches = new();
    int birthDepth;

    /// <summary>Opens a build: objects made until the matching <see cref="EndBuild"/> stay dormant.</summary>
    internal int BeginBuild()
    {
        BuildDepth++;
        return unborn.Count;
    }

    /// <summary>Closes a build. A failed build destroys what it made; the outermost build wakes everything in creation order.</summary>
    internal void EndBuild(int mark, bool failed)
    {
        BuildDepth--;
        if (failed)
        {
            for (int i = unborn.Count - 1; i >= mark; i--)
            {
                var o = unborn[i];
                if (!o.IsDestroyed) DestroyTree(o);
            }
            unborn.RemoveRange(mark, unborn.Count - mark);
            return;
        }
        if (BuildDepth > 0 || unborn.Count == 0) return;
        // hooks woken below may build (and wake) again: each wake works on its own batch
        if (birthDepth == birthBatches.Count) birthBatches.Add(new List<SceneObject>());
        var batch = birthBatches[birthDepth++];
        batch.AddRange(unborn);
        unborn.Clear();
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var o = batch[i];
                if (o.born || o.IsDestroyed) continue;
                var p = o.Transform.Parent;
                if (p != null && !p.SceneObject.born) continue; // woken with its ancestor
                MarkBorn(o);
                RefreshActive(o);
            }
        }
        finally
        {
            batch.Clear();
            birthDepth--;
        }
    }

    void CompactObjects()
    {
        if (objectHoles == 0 || objectHoles < objects.Count / 4) return;
        int w = 0;
        for (int r = 0; r < objects.Count; r++)
        {
            var o = objects[r];
            if (o == null) continue;
            o.registryIndex = w;
            objects[w++] = o;
        }
        objects.RemoveRange(w, objects.Count - w);
        objectHoles = 0;
    }

    /// <summary>Whether a component of type T is on an active object of the loaded scenes; nothing is allocated.</summary>
    public bool AnyObjectOfType<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null || !o.ActiveInHierarchy) continue;
            var comps = o.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T && !comps[j].IsDestroyed) return true;
        }
        return false;
    }

    /// <summary>
    /// Adds the components of type T of the loaded scenes, in creation order, to <paramref name="into"/>, those on
    /// inactive and parked objects too when asked (the caller checks IsDestroyed and ActiveInHierarchy when it uses
    /// them); nothing else is allocated.
    /// </summary>
    public void CollectObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null) continue;
            // a parked tree counts as destroyed until it is taken again: inactive, so kept when those are asked for
            if (!includeInactive && (o.IsDestroyed || !o.ActiveInHierarchy)) continue;
            var comps = o.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && (includeInactive || !comps[j].IsDestroyed)) into.Add(t);
        }
    }

    /// <summary>Components of type T on active objects of the loaded scenes, in creation order.</summary>
    public T[] FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null || !o.ActiveInHierarchy) continue;
            var comps = o.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].IsDestroyed) result.Add(t);
        }
        return result.ToArray();
    }
}
