/*
 * Holds one object's components, the transform first, and the state that decides whether it is
 * active. The constructor makes it a root of the active scene and registers it, so a host must
 * exist by then. SetActive flips the object's own switch and leaves the rest to the host's
 * RefreshActive; ComputeActive is the rule, and activeInHierarchy the stored result. Searches go
 * through the component list and the transform tree and pass over destroyed components.
 */
namespace Engine;

/// <summary>An object in a scene: a name, a layer, an active switch, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> components = new(4);
    Transform transform;
    bool activeSelf = true;
    /// <summary>
    /// False for an object made while the host is building; ComputeActive then gives false whatever
    /// the switches say.
    /// </summary>
    internal bool born;
    internal bool dying;
    // a tree that goes back to its template when destroyed whole (see TemplateRecycling)
    internal bool parked;
    internal RecycleRecord? recycle;
    internal bool activeInHierarchy;
    internal int registryIndex = -1;
    internal Scene scene;
    int layer;

    public SceneObject(string name = "SceneObject") : this(name, null) { }

    internal SceneObject(string name, Transform? customTransform)
    {
        var host = EngineHost.Require();
        Host = host;
        Name = name;
        transform = customTransform ?? new Transform();
        transform.Attach(this);
        components.Add(transform);
        scene = host.Scenes.ActiveScene;
        scene.AddRoot(this);
        // A new object is a root, so being born and its own switch settle whether it starts
        // active. At a BuildDepth above 0 it starts inactive although ActiveSelf is true.
        born = host.BuildDepth == 0;
        activeInHierarchy = born && activeSelf;
        host.Register(this);
    }

    /// <summary>Creates an object carrying the given transform type (for interface objects with a rect transform).</summary>
    public static SceneObject Create<TTransform>(string name) where TTransform : Transform, new()
        => new(name, new TTransform());

    internal EngineHost Host { get; }

    public Transform Transform => transform;
    public Scene Scene => scene;

    /// <summary>Layer index 0 … 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 … 31.");
            if (layer == value) return;
            layer = value;
            // Reached only on a real change, since setting the same layer returns above.
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Sets the switch alone; activeInHierarchy keeps its old value until it is refreshed.
    /// </summary>
    internal void RestoreActiveSelf(bool value) => activeSelf = value;
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        // Under an inactive parent the switch changes but the object stays inactive.
        Host.RefreshActive(this);
    }

    /// <summary>
    /// Reads the parent's stored state rather than walking up the tree, so a parent must be
    /// refreshed before its children.
    /// </summary>
    internal bool ComputeActive() => born && activeSelf && !IsDestroyed && !parked && (transform.Parent == null || transform.Parent.SceneObject.activeInHierarchy);

    internal List<Component> ComponentList => components;

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        var c = new T();
        // An object has one transform, so a new one takes the old one's place instead of being
        // added, and OnComponentAdded is not called for it.
        if (c is Transform t)
        {
            ReplaceTransform(t);
            return c;
        }
        // Attached and listed before the host hears of it, so the host finds it in place.
        c.Attach(this);
        components.Add(c);
        Host.OnComponentAdded(c);
        return c;
    }

    void ReplaceTransform(Transform t)
    {
        var old = transform;
        t.Attach(this);
        t.CopyFrom(old);
        components[0] = t;
        transform = t;
        // The old transform doesn't go through Destroy, so it is marked here; Exists then answers
        // false for references still held to it.
        old.IsDestroyed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        // List order decides: of several matches, the one added first is returned. T may also be
        // an interface.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Adds to the list without clearing it; GetComponentsInChildren relies on this to gather a
    /// whole tree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Nearest component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First component of type T on this object or below it, depth first; objects switched off are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests each object's own switch on the way down. One that is off hides everything below
        // it, while an inactive ancestor above the starting object makes no difference.
        if (!includeInactive && !activeSelf) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        // Own components come before those below: a root with children A (holding A1) and B gives
        // root, A, A1, B.
        GetComponents(results);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);
    /// <summary>
    /// For roots only, since it puts the object in the new scene's root list. Objects below it need
    /// just their scene field changed, which SetSceneRecursive does.
    /// </summary>
    internal void MoveToScene(Scene s) { scene.RemoveRoot(this); scene = s; s.AddRoot(this); }
    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(s);
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
