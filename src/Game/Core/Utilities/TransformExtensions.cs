/*
 * Extends Transform with calls that destroy its children, list them, or overwrite one axis of its
 * placement. The listings are new lists built by index over the live hierarchy, so later
 * reparenting does not alter them. The axis setters share one pattern: read the whole vector,
 * replace one component, assign the vector back.
 */
namespace Core.Extensions;

/// <summary>Transform shortcuts: listing and destroying children.</summary>
public static class TransformExtensions
{
    /// <summary>Destroys every child's object at the end of the frame, last child first.</summary>
    public static void DestroyChildsAll(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(transform.GetChild(i).SceneObject);
    }

    /// <summary>Destroys every child's object at once, last child first.</summary>
    public static void DestroyChildsAllImmidietly(this Transform transform)
    {
        // Each destruction takes effect inside the loop, so the count can fall by more than one if
        // it removes siblings too. With 4 children, if destroying index 3 also removes another,
        // the count is 2; index 2 is then skipped and the loop goes on at 1.
        for (int i = transform.ChildCount - 1; i >= 0; i--)
            if (i < transform.ChildCount) EngineObject.DestroyImmediate(transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Direct children only, in index order; the list is the caller's to change.
    /// </summary>
    public static List<Transform> GetChilds(this Transform transform)
    {
        var list = new List<Transform>(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++) list.Add(transform.GetChild(i));
        return list;
    }

    /// <summary>Every descendant, depth first; the transform itself is not included.</summary>
    public static List<Transform> GetChildsRecursively(this Transform transform)
    {
        var list = new List<Transform>();
        Collect(transform, list);
        return list;
    }

    /// <summary>
    /// Adds each child before descending into it: children A (with child A1) and B give A, A1, B.
    /// Recursion goes as deep as the hierarchy.
    /// </summary>
    static void Collect(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            into.Add(c);
            Collect(c, into);
        }
    }

    /// <summary>
    /// Position is a property returning a struct, so its X cannot be assigned in place; the changed
    /// copy must be written back.
    /// </summary>
    public static void SetPositionX(this Transform t, float value) { var p = t.Position; p.X = value; t.Position = p; }
    public static void SetPositionY(this Transform t, float value) { var p = t.Position; p.Y = value; t.Position = p; }
    public static void SetPositionZ(this Transform t, float value) { var p = t.Position; p.Z = value; t.Position = p; }

    public static void SetLocalPositionX(this Transform t, float value) { var p = t.LocalPosition; p.X = value; t.LocalPosition = p; }
    public static void SetLocalPositionY(this Transform t, float value) { var p = t.LocalPosition; p.Y = value; t.LocalPosition = p; }
    public static void SetLocalPositionZ(this Transform t, float value) { var p = t.LocalPosition; p.Z = value; t.LocalPosition = p; }

    /// <summary>
    /// All three angles are assigned again, the other two as the getter reports them.
    /// </summary>
    public static void SetEulerX(this Transform t, float value) { var e = t.EulerAngles; e.X = value; t.EulerAngles = e; }
    public static void SetEulerY(this Transform t, float value) { var e = t.EulerAngles; e.Y = value; t.EulerAngles = e; }
    public static void SetEulerZ(this Transform t, float value) { var e = t.EulerAngles; e.Z = value; t.EulerAngles = e; }

    public static void SetLocalEulerX(this Transform t, float value) { var e = t.LocalEulerAngles; e.X = value; t.LocalEulerAngles = e; }
    public static void SetLocalEulerY(this Transform t, float value) { var e = t.LocalEulerAngles; e.Y = value; t.LocalEulerAngles = e; }
    public static void SetLocalEulerZ(this Transform t, float value) { var e = t.LocalEulerAngles; e.Z = value; t.LocalEulerAngles = e; }

    public static void SetLocalScaleX(this Transform t, float value) { var s = t.LocalScale; s.X = value; t.LocalScale = s; }
    public static void SetLocalScaleY(this Transform t, float value) { var s = t.LocalScale; s.Y = value; t.LocalScale = s; }
    public static void SetLocalScaleZ(this Transform t, float value) { var s = t.LocalScale; s.Z = value; t.LocalScale = s; }
}
