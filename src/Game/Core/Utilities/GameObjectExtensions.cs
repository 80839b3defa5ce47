namespace DorivIriver.Core;

using global::Core.Extensions;

/// <summary>Scene object shortcuts: layers down the tree, destroying children, getting or adding a component.</summary>
public static class GameObjectExtensions
{
    /// <summary>Sets the layer of the object and of every object below it.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    public static void DestroyChildsAll(this SceneObject obj) => obj.Transform.DestroyChildsAll();
    public static void DestroyChildsAllImmidietly(this SceneObject obj) => obj.Transform.DestroyChildsAllImmidietly();

    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new()
        => obj.GetComponent<T>() ?? obj.AddComponent<T>();
}
