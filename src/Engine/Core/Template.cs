namespace Engine;

/// <summary>A named factory that builds a fresh object tree and returns its root component.</summary>
public sealed class Template<T> : ITemplate where T : Component
{
    readonly Func<T> build;

    public Template(string name, Func<T> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    Type ITemplate.RootType => typeof(T);
    Component ITemplate.InstantiateRoot(Vector3 position, Quaternion rotation, Transform? parent) => Instantiate(position, rotation, parent);

    /// <summary>
    /// Instances destroyed whole come back to this template and wake again on the next Instantiate instead of a new
    /// tree being built (see <see cref="EngineHost.MaxParkedPerTemplate"/> and the rules in TemplateRecycling).
    /// </summary>
    public bool Recycles { get; set; }

    /// <summary>Builds the tree, places and parents it, then activates it: its behaviours wake placed.</summary>
    public T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Build(parent, true, position, rotation);

    T Build(Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        var host = EngineHost.Require();
        if (Recycles && host.TakeParked(this, parent, place, position, rotation) is T again) return again;
        int mark = host.BeginBuild();
        T root;
        try
        {
            root = build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
            var t = root.Transform;
            if (parent != null) t.SetParent(parent, false);
            if (place)
            {
                t.Position = position;
                t.Rotation = rotation;
            }
        }
        catch
        {
            // a half-built tree never wakes
            host.EndBuild(mark, failed: true);
            throw;
        }
        host.EndBuild(mark, failed: false);
        if (Recycles) host.NoteRecyclable(root, this);
        return root;
    }

    /// <summary>
    /// Builds trees asleep and parks them until <paramref name="count"/> of them wait (at most
    /// <see cref="EngineHost.MaxParkedPerTemplate"/>), so a fight's first shots take a tree instead of building one. A
    /// reserved tree has never been active: its first take wakes it as a fresh build wakes (Awake, OnEnable, then Start;
    /// colliders, bodies and seeds only then), so only its place among the scene's objects is earlier. A scene load
    /// lets reserved trees go with the parked ones. Only for a recycling template whose build stays within its tree.
    /// </summary>
    public void Reserve(int count)
    {
        if (!Recycles) throw new InvalidOperationException($"Template '{Name}' does not recycle: nothing would keep what it reserves.");
        var host = EngineHost.Require();
        count = Math.Min(count, EngineHost.MaxParkedPerTemplate);
        while (host.ParkedCount(this) < count)
        {
            int mark = host.BeginBuild();
            T root;
            try
            {
                root = build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
            }
            catch
            {
                host.EndBuild(mark, failed: true);
                throw;
            }
            if (!host.EndBuildAsleep(mark, root, this)) return;
        }
    }

    /// <summary>Builds the tree under parent at the template's own local placement.</summary>
    public T Instantiate(Transform? parent = null) => Build(parent, false, default, default);

    public override string ToString() => $"Template '{Name}'";
}
