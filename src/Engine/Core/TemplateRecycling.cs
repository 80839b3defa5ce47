namespace Engine;

/// <summary>
/// Trees of a recycling template are parked when destroyed whole instead of being thrown away, and the template's
/// next instantiation wakes a parked one again. Shots, sparks and markers come and go all through a fight; building
/// each afresh is garbage the frame pays for.
/// A parked tree counts as destroyed (<c>Exists()</c> is false, no hook reaches it, its routines and timed destroys are
/// gone). It comes back placed like a new instance, with the active and enabled switches it was built with; its
/// behaviours keep their fields, hear OnEnable (not Awake, Start or OnDestroy) and reset themselves there or in the
/// caller's own respawn. A tree destroyed with its parent, changed in shape (a component or child added or removed) or
/// unloaded with its scene is destroyed for real.
/// </summary>
public sealed partial class EngineHost
{
    /// <summary>At most this many trees wait per template; more are destroyed for real.</summary>
    public const int MaxParkedPerTemplate = 512;

    readonly Dictionary<object, Stack<SceneObject>> parkedByTemplate = new(ReferenceEqualityComparer.Instance);
    readonly List<bool> switchScratch = new();
    // trees of each template built since the last load: its parked stack has room for all of them from their build on,
    // so parking them in a fight grows nothing
    readonly Dictionary<object, int> builtByTemplate = new(ReferenceEqualityComparer.Instance);
    int asleepSinceLoad;

    /// <summary>How many trees of the recycling template were built since the last scene load, reserved ones included.</summary>
    public int BuiltCount(object template) => builtByTemplate.TryGetValue(template, out int n) ? n : 0;

    /// <summary>How many trees of the template wait to be taken again.</summary>
    public int ParkedCount(object template) => parkedByTemplate.TryGetValue(template, out var s) ? s.Count : 0;

    internal void NoteRecyclable(Component root, object template)
    {
        var so = root.SceneObject;
        // a tree built inside another build has not woken yet: its woken shape is unknown, so it is not recycled
        if (BuildDepth > 0 || so.IsDestroyed) return;
        so.recycle = new RecycleRecord { Template = template, Root = root };
        Record(so);
        if (!parkedByTemplate.TryGetValue(template, out var stack))
            parkedByTemplate[template] = stack = new Stack<SceneObject>();
        builtByTemplate.TryGetValue(template, out int built);
        builtByTemplate[template] = ++built;
        stack.EnsureCapacity(Math.Min(built, MaxParkedPerTemplate));
    }

    void Record(SceneObject so)
    {
        var rec = so.recycle!;
        var t = so.Transform;
        switchScratch.Clear();
        ReadSwitches(so, switchScratch);
        rec.Shape = Shape(so);
        rec.LocalPosition = t.LocalPosition; rec.LocalRotation = t.LocalRotation; rec.LocalScale = t.LocalScale;
        // taken again the tree has the shape it was built with: its switches are written over the old ones
        if (rec.Switches.Length == switchScratch.Count) switchScratch.CopyTo(rec.Switches);
        else rec.Switches = switchScratch.ToArray();
        switchScratch.Clear();
    }

    /// <summary>
    /// Closes the outermost build of a recycling template's tree without waking it, and parks it: nothing of the tree
    /// has been active, so no hook ran, no collider or body went into the world, no seed was drawn. Its first take
    /// wakes it as the build would have, and records it then as a fresh build records itself.
    /// </summary>
    internal bool EndBuildAsleep(int mark, Component root, object template)
    {
        var so = root.SceneObject;
        var top = so.Transform;
        bool stray = BuildDepth != 1 || top.Parent != null;
        for (int i = mark; i < unborn.Count && !stray; i++) stray = unborn[i].Transform.Root != top;
        if (stray)
        {
            EndBuild(mark, failed: true);
            throw new InvalidOperationException($"{template} cannot be reserved: its build makes objects outside its own tree, or runs inside another build.");
        }
        BuildDepth--;
        unborn.RemoveRange(mark, unborn.Count - mark);
        MarkBorn(so);
        NoteRecyclable(root, template);
        so.recycle!.Asleep = true;
        if (!TryPark(so)) { DestroyTree(so); return false; }
        // each may come back as a root of the scene: its list has room for all of them
        asleepSinceLoad++;
        so.Scene.RootList.EnsureCapacity(so.Scene.RootCount + asleepSinceLoad);
        return true;
    }

    internal Component? TakeParked(object template, Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        if (!parkedByTemplate.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var so = stack.Pop();
            if (!so.parked || so.recycle == null) continue;
            if (parent != null && parent.IsDestroyed) parent = null;
            Unpark(so, parent, place, position, rotation);
            return so.recycle.Root;
        }
        return null;
    }

    void Unpark(SceneObject so, Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        var rec = so.recycle!;
        MarkTree(so, destroyed: false);
        int at = 0;
        WriteSwitches(so, rec.Switches, ref at);
        so.parked = false;
        var t = so.Transform;
        t.AttachFromPark(parent, parent != null ? parent.SceneObject.Scene : Scenes.ActiveScene);
        if (parent != null) NoteHierarchyChanged();
        t.LocalPosition = rec.LocalPosition;
        t.LocalRotation = rec.LocalRotation;
        t.LocalScale = rec.LocalScale;
        if (place)
        {
            t.Position = position;
            t.Rotation = rotation;
        }
        RefreshActive(so);
        if (rec.Asleep && !so.IsDestroyed)
        {
            rec.Asleep = false;
            Record(so);
        }
    }

    bool TryPark(SceneObject so)
    {
        var rec = so.recycle!;
        if (so.parked) return true;
        if (Shape(so) != rec.Shape) return false;
        if (!parkedByTemplate.TryGetValue(rec.Template, out var stack))
            parkedByTemplate[rec.Template] = stack = new Stack<SceneObject>();
        if (stack.Count >= MaxParkedPerTemplate) return false;

        // quiet first, as a destroy would be: OnDisable below, then every routine and delayed call ends
        so.parked = true;
        RefreshActive(so);
        StopRoutines(so);
        if (so.Transform.Parent != null) NoteHierarchyChanged();
        so.Transform.DetachForPark();
        DropTimedDestroys(so);
        MarkTree(so, destroyed: true);
        for (int i = 0; i < modules.Count; i++)
        {
            try { modules[i].OnTreeParked(so); } catch (Exception e) { Engine.Log.Exception(e); }
        }
        stack.Push(so);
        return true;
    }

    /// <summary>A scene load lets go of every parked tree: they may still point into the scene that went.</summary>
    internal void DropParked()
    {
        foreach (var stack in parkedByTemplate.Values)
        {
            while (stack.Count > 0) Unregister(stack.Pop());
        }
        builtByTemplate.Clear();
        asleepSinceLoad = 0;
    }

    void Unregister(SceneObject o)
    {
        if (o.registryIndex >= 0 && o.registryIndex < objects.Count && objects[o.registryIndex] == o)
        {
            objects[o.registryIndex] = null;
            objectHoles++;
        }
        o.parked = false;
        o.recycle = null;
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) Unregister(ch[i].SceneObject);
    }

    static int Shape(SceneObject o)
    {
        int n = 1 + o.ComponentList.Count * 31;
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) n = n * 17 + Shape(ch[i].SceneObject);
        return n;
    }

    static void ReadSwitches(SceneObject o, List<bool> into)
    {
        into.Add(o.ActiveSelf);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) into.Add(b.RawEnabled);
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) ReadSwitches(ch[i].SceneObject, into);
    }

    static void WriteSwitches(SceneObject o, bool[] from, ref int at)
    {
        if (at < from.Length) o.RestoreActiveSelf(from[at++]);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && at < from.Length) b.RawEnabled = from[at++];
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) WriteSwitches(ch[i].SceneObject, from, ref at);
    }

    static void MarkTree(SceneObject o, bool destroyed)
    {
        o.IsDestroyed = destroyed;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) comps[i].IsDestroyed = destroyed;
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) MarkTree(ch[i].SceneObject, destroyed);
    }

    void StopRoutines(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Routines.StopAllOf(b);
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) StopRoutines(ch[i].SceneObject);
    }

    void DropTimedDestroys(SceneObject root)
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            var target = timedDestroys[i].obj switch
            {
                SceneObject s => s,
                Component c => c.SceneObject,
                _ => null,
            };
            if (target != null && target.Transform.Root == root.Transform) timedDestroys.RemoveAt(i);
        }
    }
}
