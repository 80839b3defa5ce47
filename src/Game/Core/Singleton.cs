namespace DorivIriver.Core;

/// <summary>One globally reachable component of type T, found in the loaded scenes or created on demand.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    static T? instance;

    static Singleton() => StaticReset.Register(() => instance = null);

    public static T Instance => SingletonLookup.Get(ref instance);

    /// <summary>
    /// Looks once, as a scene loads, the way <see cref="HasInstance"/> does (nothing is cached or created): the lookup's
    /// statics and the runtime's type checks over the scene's components are ready before a first use in a fight.
    /// </summary>
    public static void Prepare() => _ = HasInstance;

    /// <summary>Whether an instance is cached or present on an active object; never caches or creates.</summary>
    public static bool HasInstance => SingletonLookup.Has(instance);
}
