namespace Engine;

/// <summary>A template seen without its root's type, for data files that name a template and ask what it builds.</summary>
public interface ITemplate
{
    string Name { get; }
    /// <summary>The root component's type the template is registered by.</summary>
    Type RootType { get; }
    /// <summary>The same as the typed template's Instantiate, the root handed out as a plain component.</summary>
    Component InstantiateRoot(Vector3 position, Quaternion rotation, Transform? parent);
    /// <summary>The same as the typed template's Reserve: trees built asleep and parked until this many wait.</summary>
    void Reserve(int count);
}
