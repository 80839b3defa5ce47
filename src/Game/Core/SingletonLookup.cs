namespace DorivIriver.Core;

/// <summary>Finds the one instance of a behaviour in the scene for <see cref="Singleton{T}"/> and
/// <see cref="SerializedSingleton{T}"/>, creating it with a warning when there is none. The result is cached until its object is destroyed.</summary>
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
