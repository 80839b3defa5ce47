namespace Content.Bot;

/// <summary>
/// What the bot found in the scene, kept between frames: every component of the types it looks for, searched for again
/// only when objects or components have been made or destroyed since (<see cref="EngineHost.ObjectsVersion"/>). Each
/// frame it hands out those on active objects, as a fresh search would, without scanning the scene or allocating.
/// It never changes the scene.
/// </summary>
public sealed class SceneScanner
{
    abstract class Kind
    {
        public int Version = -1;
        public abstract void Refill(EngineHost host);
    }

    sealed class Kind<T> : Kind where T : Component
    {
        public readonly List<T> All = new();
        public readonly List<T> Active = new();
        public int ActiveFrame = -1;

        public override void Refill(EngineHost host)
        {
            All.Clear();
            host.CollectObjectsOfType(All, includeInactive: true);
            // all of them may be active at once
            Active.EnsureCapacity(All.Count);
        }
    }

    readonly Dictionary<Type, Kind> kinds = new();
    sealed class Children
    {
        public readonly List<Component> List = new(ChildrenAtOnce);
        public int ObjectsVersion = -1, HierarchyVersion = -1;
    }

    /// <summary>A typed list to search into, reused; what it finds is copied to the kept list.</summary>
    static class Found<T> where T : Component { public static readonly List<T> List = new(); }

    readonly Dictionary<Component, Children> children = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> gone = new();
    // the kept lists of owners gone (a parked marker counts as gone) serve the next owners
    readonly Stack<Children> spare = new();
    int sweptVersion = -1;

    /// <summary>Searches made so far (a search walks every object of the scene).</summary>
    public int Searches { get; private set; }

    /// <summary>The components of type T on active objects, in creation order, as <see cref="EngineObject.FindObjectsOfType{T}"/> would return them.</summary>
    public List<T> Find<T>(EngineHost host) where T : Component
    {
        if (!kinds.TryGetValue(typeof(T), out var k)) kinds[typeof(T)] = k = new Kind<T>();
        var kind = (Kind<T>)k;
        if (kind.Version != host.ObjectsVersion)
        {
            kind.Refill(host);
            kind.Version = host.ObjectsVersion;
            kind.ActiveFrame = -1;
            Searches++;
        }
        int frame = host.TimeState.FrameCount;
        if (kind.ActiveFrame != frame)
        {
            kind.Active.Clear();
            foreach (var c in kind.All)
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) kind.Active.Add(c);
            kind.ActiveFrame = frame;
        }
        return kind.Active;
    }

    /// <summary>
    /// Searches now for the components of type T (as a level loads, with its reserve built), so that the fight's first
    /// asking finds its lists made and as long as all of them.
    /// </summary>
    public void Prepare<T>(EngineHost host) where T : Component => Find<T>(host);

    /// <summary>
    /// Readies <see cref="ChildrenOf{T}"/> for every <typeparamref name="TOwner"/> the level holds, reserved ones too:
    /// a kept list waits for each, so the fight's first asking after one makes none.
    /// </summary>
    public void PrepareChildren<TOwner, TChild>(EngineHost host) where TOwner : Component where TChild : Component
    {
        Find<TOwner>(host);
        var all = ((Kind<TOwner>)kinds[typeof(TOwner)]).All;
        Found<TChild>.List.EnsureCapacity(ChildrenAtOnce);
        children.EnsureCapacity(children.Count + all.Count);
        gone.EnsureCapacity(all.Count);
        for (int i = spare.Count; i < all.Count; i++) spare.Push(new Children());
    }

    // the children a kept list first has room for
    const int ChildrenAtOnce = 8;

    /// <summary>
    /// The components of type T in the children of <paramref name="owner"/>, inactive ones too, kept until objects
    /// come, go or change parents; callers check what is active themselves.
    /// </summary>
    public List<Component> ChildrenOf<T>(EngineHost host, Component owner) where T : Component
    {
        // Objects come and go while shots fly: the kept lists are refilled in place, and those of destroyed owners
        // dropped, so a fight allocates nothing here.
        if (sweptVersion != host.ObjectsVersion)
        {
            sweptVersion = host.ObjectsVersion;
            foreach (var pair in children)
                if (pair.Key.IsDestroyed) gone.Add(pair.Key);
            foreach (var key in gone)
            {
                spare.Push(children[key]);
                children.Remove(key);
            }
            gone.Clear();
        }
        if (!children.TryGetValue(owner, out var kept))
        {
            kept = spare.Count > 0 ? spare.Pop() : new Children();
            kept.ObjectsVersion = kept.HierarchyVersion = -1;
            children[owner] = kept;
        }
        if (kept.ObjectsVersion != host.ObjectsVersion || kept.HierarchyVersion != host.HierarchyVersion)
        {
            var found = Found<T>.List;
            found.Clear();
            owner.SceneObject.GetComponentsInChildren(found, includeInactive: true);
            kept.List.Clear();
            foreach (var c in found) kept.List.Add(c);
            found.Clear();
            kept.ObjectsVersion = host.ObjectsVersion;
            kept.HierarchyVersion = host.HierarchyVersion;
        }
        return kept.List;
    }
}
