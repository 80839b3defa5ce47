namespace Engine.UI;

/// <summary>Layout helpers: preferred sizes of what an object holds, and setters that mark the layout for the next frame.</summary>
public static class LayoutUtility
{
    /// <summary>Writes a layout setting; a change makes the next frame lay out again.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        RectTransform.MarkLayoutChanged();
    }

    /// <summary>The preferred size of what an object holds along an axis (layout group, else text), or −1 when it holds neither.</summary>
    public static float ContentPreferred(RectTransform rt, int axis)
    {
        var group = rt.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled) return group.PreferredSize(axis);
        var text = rt.GetComponent<Text>();
        if (text != null && text.IsActiveAndEnabled) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        return -1f;
    }
}
