namespace DorivIriver.Core;

/// <summary>Component shortcuts: <see cref="GetOrAddComponent{T}"/> on the component's own object.</summary>
public static class ComponentExtenisons
{
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new()
        => component.SceneObject.GetOrAddComponent<T>();
}
