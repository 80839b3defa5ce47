namespace Engine.UI;

/// <summary>Clips the graphics below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The screen rectangle the graphics of an object are clipped to, if any mask sits above it.</summary>
    public static bool TryGetClip(SceneObject obj, out Rect clip)
    {
        clip = default;
        bool any = false;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not RectMask2D m || !m.IsActiveAndEnabled || t is not RectTransform rt) continue;
                var r = rt.ScreenRect;
                clip = any ? Intersect(clip, r) : r;
                any = true;
            }
        }
        return any;
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
