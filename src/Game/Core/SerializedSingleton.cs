namespace DorivIriver.Core;

/// <summary>The same on a component base whose fields use extended serialisation (there is no difference here).</summary>
public abstract class SerializedSingleton<T> : Behaviour where T : Behaviour, new()
{
    static T? instance;

    static SerializedSingleton() => StaticReset.Register(() => instance = null);

    public static T Instance => SingletonLookup.Get(ref instance);

    public static bool HasInstance => SingletonLookup.Has(instance);
}
