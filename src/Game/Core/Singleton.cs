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
