/*
 * Keeps a scene's root objects; a SceneObject adds itself when constructed, and SceneManager
 * destroys the roots when another scene replaces this one.
 */
namespace Engine;

/// <summary>A loaded scene: its name and root objects in build order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => roots.Count;

    /// <summary>
    /// A copy, so roots can be destroyed or moved while walking it; RootList is the live list.
    /// </summary>
    public SceneObject[] GetRootObjects() => roots.ToArray();
    internal List<SceneObject> RootList => roots;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => $"Scene '{Name}'";
}
