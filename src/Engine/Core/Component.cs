/*
 * Binds a component to its scene object through the owner field, which Attach sets; the transform,
 * name and lookups all go through that owner.
 */
namespace Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    SceneObject? owner;

    /// <summary>
    /// Throws until Attach has run, and so do Transform and the lookups below.
    /// </summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// Shared with the owner: renaming a component renames its scene object. Before Attach it reads
    /// empty and drops a set instead of throwing.
    /// </summary>
    public override string Name { get => owner?.Name ?? ""; set { if (owner != null) owner.Name = value; } }

    internal void Attach(SceneObject obj) => owner = obj;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class { c = SceneObject.GetComponent<T>(); return c != null; }
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // Engine-side notifications for components that are not behaviours (transforms and the like).
    internal virtual void OnHierarchyActiveChanged(bool active) { }
    /// <summary>
    /// RetireComponent calls this before IsDestroyed is set; behaviours get OnDestroy instead.
    /// </summary>
    internal virtual void OnComponentDestroyed() { }
    internal virtual void OnLayerChanged() { }
}
