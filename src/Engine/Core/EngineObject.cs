namespace Engine;

/// <summary>Base of scene objects and components: a name, destruction and instantiation.</summary>
public abstract class EngineObject
{
    string name = "";

    public virtual string Name { get => name; set => name = value ?? ""; }

    /// <summary>True once the object has really been destroyed (at the end of the frame for <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineHost.Require().QueueDestroy(obj, 0f);
    }

    /// <summary>Destroys the object after the given seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineHost.Require().QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineHost.Require().DestroyNow(obj);
    }

    public static T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => template.Instantiate(position, rotation, parent);

    public static T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component
        => template.Instantiate(parent);

    public static T[] FindObjectsOfType<T>() where T : class => EngineHost.Require().FindObjectsOfType<T>();

    public static bool AnyObjectOfType<T>() where T : class => EngineHost.Require().AnyObjectOfType<T>();

    public static T? FindObjectOfType<T>() where T : class
    {
        var all = FindObjectsOfType<T>();
        return all.Length > 0 ? all[0] : null;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
