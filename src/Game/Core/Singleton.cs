namespace DorivIriver.Core;

/// <summary>One globally reachable component of type T, found in the loaded scenes or created on demand.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    static T? instance;

    static Singleton() => StaticReset.Register(() => instance = null);

    public static T Instance => SingletonLookup.Get(ref instance);

    /// <summary>Whether an instance is cached or present on an active object; never caches or creates.</summary>
    public static bool HasInstance => SingletonLookup.Has(instance);
}

/// <summary>The same on a component base whose fields use extended serialisation (there is no difference here).</summary>
public abstract class SerializedSingleton<T> : Behaviour where T : Behaviour, new()
{
    static T? instance;

    static SerializedSingleton() => StaticReset.Register(() => instance = null);

    public static T Instance => SingletonLookup.Get(ref instance);

    public static bool HasInstance => SingletonLookup.Has(instance);
}

internal static class SingletonLookup
{
    public static T Get<T>(ref T? cached) where T : Behaviour, new()
    {
        if (cached.Exists() && !cached.SceneObject.IsDestroyed) return cached;
        var found = EngineObject.FindObjectsOfType<T>();
        string name = typeof(T).Name;
        if (found.Length == 0)
        {
            Log.Warning("There is no instance of [" + name + "] script at scene! It will be created automatically!");
            // Not cached: the next call finds it in the scene.
            return new SceneObject(name).AddComponent<T>();
        }
        if (found.Length > 1)
            Log.Warning("There are more than one instances of [" + name + "] at scene!");
        cached = found[0];
        return cached;
    }

    public static bool Has<T>(T? cached) where T : Behaviour
        => cached.Exists() || EngineObject.AnyObjectOfType<T>();
}
