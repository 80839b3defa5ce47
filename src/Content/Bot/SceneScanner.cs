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
        }
    }

    readonly Dictionary<Type, Kind> kinds = new();
    readonly Dictionary<Component, List<Component>> children = new(ReferenceEqualityComparer.Instance);
    int childrenVersion = -1, childrenHierarchy = -1;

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
    /// The components of type T in the children of <paramref name="owner"/>, inactive ones too, kept until objects
    /// come, go or change parents; callers check what is active themselves.
    /// </summary>
    public List<Component> ChildrenOf<T>(EngineHost host, Component owner) where T : Component
    {
        if (childrenVersion != host.ObjectsVersion || childrenHierarchy != host.HierarchyVersion)
        {
            children.Clear();
            childrenVersion = host.ObjectsVersion;
            childrenHierarchy = host.HierarchyVersion;
        }
        if (!children.TryGetValue(owner, out var list))
        {
            var found = new List<T>();
            owner.SceneObject.GetComponentsInChildren(found, includeInactive: true);
            list = new List<Component>(found);
            children[owner] = list;
        }
        return list;
    }
}
