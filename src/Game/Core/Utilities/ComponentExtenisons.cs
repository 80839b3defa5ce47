namespace DorivIriver.Core;

public static class ComponentExtenisons
{
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new()
        => component.SceneObject.GetOrAddComponent<T>();
}
