namespace Engine;

/// <summary>A named factory that builds a fresh object tree and returns its root component.</summary>
public sealed class Template<T> where T : Component
{
    readonly Func<T> build;

    public Template(string name, Func<T> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree, places and parents it, then activates it: its behaviours wake placed.</summary>
    public T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var host = EngineHost.Require();
        T root;
        host.BuildDepth++;
        try { root = build(); }
        finally { host.BuildDepth--; }
        var t = root.Transform;
        if (parent != null) t.SetParent(parent, false);
        t.Position = position;
        t.Rotation = rotation;
        host.Birth(root.SceneObject);
        return root;
    }

    /// <summary>Builds the tree under parent at the template's own local placement.</summary>
    public T Instantiate(Transform? parent = null)
    {
        var host = EngineHost.Require();
        T root;
        host.BuildDepth++;
        try { root = build(); }
        finally { host.BuildDepth--; }
        if (parent != null) root.Transform.SetParent(parent, false);
        host.Birth(root.SceneObject);
        return root;
    }

    public override string ToString() => $"Template '{Name}'";
}

/// <summary>Templates by name, for data files that name them.</summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, object> templates = new(StringComparer.Ordinal);

    public void Add<T>(Template<T> template) where T : Component => templates[template.Name] = template;

    public bool Contains(string name) => templates.ContainsKey(name);
    public IEnumerable<string> Names => templates.Keys;

    public Template<T>? Find<T>(string name) where T : Component
        => templates.TryGetValue(name, out var t) ? t as Template<T> : null;

    public Template<T> Get<T>(string name) where T : Component
    {
        if (!templates.TryGetValue(name, out var t))
            throw new KeyNotFoundException($"No template named '{name}'.");
        return t as Template<T> ?? throw new InvalidCastException($"Template '{name}' does not build a {typeof(T).Name}.");
    }
}
