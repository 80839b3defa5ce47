namespace DorivIriver.Core;

/// <summary>
/// Root of a game entity. Its behaviours are observers on its object or below; it relays
/// create, respawn, death and delete to them in the order they were connected.
/// </summary>
public abstract class Actor : Behaviour
{
    /// <summary>The actor's observers in connection order, filled when the template is built.</summary>
    public List<ActorObserver?> connectedObservers = new();

    // sized when built: a recycled or reserved actor's first wake in a fight grows nothing
    readonly Dictionary<Type, ActorObserver> observerDict = new(8);
    readonly List<ActorObserver> registered = new(8);
    [ThreadStatic] static List<ActorObserver>? observerScratch;

    // many listen to one actor (every monster to the player's death): the lists add and remove without garbage
    readonly Listeners onRespawned = new(), onDead = new();

    public event Action? OnRespawned { add => onRespawned.Add(value); remove => onRespawned.Remove(value); }
    public event Action? OnDead { add => onDead.Add(value); remove => onDead.Remove(value); }

    /// <summary>Room for that many watching this actor's death at once (every monster of a level watches the player's).</summary>
    public void EnsureDeathWatchers(int count) => onDead.EnsureCapacity(count);

    public bool IsCreated { get; protected set; }
    public bool IsAlive { get; protected set; }
    public bool IsDeleting { get; set; }

    /// <summary>The registered observers, in registration order.</summary>
    public IReadOnlyList<ActorObserver> Observers => registered;

    /// <summary>
    /// What the editor does when a template is edited: every observer below the actor connects itself,
    /// in hierarchy order. A template may connect observers in its own order first; this appends the rest.
    /// </summary>
    public void ConnectObservers()
    {
        // a connection may connect another actor's observers: the scratch list is only borrowed when free
        var found = observerScratch ?? new List<ActorObserver>();
        observerScratch = null;
        SceneObject.GetComponentsInChildren(found, true);
        foreach (var o in found) o.ValidateConnection();
        found.Clear();
        observerScratch = found;
    }

    protected virtual void OnValidate()
    {
        // Drop empty and repeated entries, as the editor does when the actor is validated.
        var seen = new HashSet<ActorObserver>();
        connectedObservers.RemoveAll(o => o == null || !seen.Add(o));
    }

    protected override void Awake()
    {
        // Observers built in the same tree have not woken yet: let them connect now, as the editor would have.
        ConnectObservers();
        foreach (var o in connectedObservers)
            if (o.Exists()) AddObserver(o);
        Create();
    }

    protected override void OnDestroy()
    {
        bool wasAlive = IsAlive;
        IsDeleting = true;
        if (wasAlive) Death();
        if (IsCreated) Delete();
    }

    public void ConnectObserver<T>(ActorObserver<T> observer) where T : Actor
    {
        if (!connectedObservers.Contains(observer)) connectedObservers.Add(observer);
    }

    public void AddObserver<T>(T observer) where T : ActorObserver
    {
        var type = observer.GetType();
        // One observer per concrete class: a second one of a registered class is ignored.
        if (!observerDict.TryAdd(type, observer)) return;
        registered.Add(observer);
    }

    public void RemoveObserver<T>(T observer) where T : ActorObserver
    {
        if (observerDict.Remove(observer.GetType(), out var old)) registered.Remove(old);
    }

    /// <summary>The observer registered under exactly T, else the first connected observer that is a T.</summary>
    public T? GetObserver<T>() where T : class
    {
        if (observerDict.TryGetValue(typeof(T), out var exact)) return exact as T;
        foreach (var o in connectedObservers)
            if (o is T t && o.Exists()) return t;
        return null;
    }

    public virtual void Create()
    {
        IsCreated = true;
        for (int i = 0; i < registered.Count; i++) registered[i].CallOnCreate();
        onRespawned.Raise();
    }

    public virtual void Respawn()
    {
        IsAlive = true;
        for (int i = 0; i < registered.Count; i++) registered[i].CallOnRespawn();
    }

    public virtual void Death()
    {
        IsAlive = false;
        for (int i = 0; i < registered.Count; i++) registered[i].CallOnDead();
        if (!IsDeleting) onDead.Raise();
    }

    public virtual void Delete()
    {
        IsAlive = false;
        for (int i = 0; i < registered.Count; i++) registered[i].CallOnDelete();
    }
}
