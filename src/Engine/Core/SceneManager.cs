namespace Engine;

/// <summary>
/// Scenes are built by builders registered under their file names and loaded in single mode at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    readonly EngineHost host;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    string? pending;
    Scene? pendingScene;

    internal SceneManager(EngineHost host)
    {
        this.host = host;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the roots marked persistent; it is never unloaded.</summary>
    public Scene PersistentScene { get; }
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Asks for the named scene; it replaces the active scene at the end of the frame. Unknown names are logged and ignored.</summary>
    public Scene? LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return null;
        }
        pending = name;
        pendingScene = new Scene(name) { IsLoaded = false };
        return pendingScene;
    }

    /// <summary>Loads the scene at once (boot and tests).</summary>
    public Scene? LoadSceneNow(string name)
    {
        var s = LoadScene(name);
        if (s == null) return null;
        RunPendingLoad();
        return s;
    }

    public bool HasPendingLoad => pending != null;

    /// <summary>Keeps a root object (and everything below it) across scene loads.</summary>
    public void MarkPersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == PersistentScene) return;
        root.MoveToScene(PersistentScene);
        root.SetSceneRecursive(PersistentScene);
    }

    internal void RunPendingLoad()
    {
        if (pending == null) return;
        string name = pending;
        var scene = pendingScene!;
        pending = null; pendingScene = null;

        var old = ActiveScene;
        var doomed = old.RootList.ToArray();
        foreach (var root in doomed)
            if (!root.IsDestroyed) host.DestroyNow(root, recycle: false);
        old.IsLoaded = false;
        host.DropParked();

        ActiveScene = scene;
        int mark = host.BeginBuild();
        try { builders[name](scene); }
        catch (Exception e) when (Log.OutOfMemory(e) == null) { Log.Error($"Scene '{name}' failed to build: {e.Message}"); Log.Exception(e); }
        scene.IsLoaded = true;
        // what was built wakes in build order, once the whole scene stands
        host.EndBuild(mark, failed: false);
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e); }
    }
}
