using System.Collections;
using Engine.UI;

namespace DorivIriver.Core;

/// <summary>Scroll helpers for lists.</summary>
public static class ScrollUtilities
{
    /// <summary>
    /// A routine that scrolls a vertical scroll view so the item comes to the middle of the viewport, slowing
    /// towards the end; it stops early at the first frame the content passes either end.
    /// </summary>
    public static IEnumerator ScrollToElementCoroutine(ScrollRect scroll, RectTransform item, float duration, Action? onFinish = null)
    {
        Canvas.ForceUpdateCanvases();
        yield return Wait.EndOfFrame;
        var content = scroll.Content;
        if (content.Exists() && item.Exists())
        {
            var viewport = scroll.Viewport;
            var view = viewport.ComputeLayoutPublic();
            float scale = MathF.Abs(view.scale.Y) < 1e-6f ? 1f : view.scale.Y;
            float c = content.ComputeLayoutPublic().pivotCanvas.Y / scale;
            float i = item.ComputeLayoutPublic().pivotCanvas.Y / scale;
            float target = c - i - 0.5f * viewport.Size.Y;
            float maxY = MathF.Max(0f, content.Size.Y - viewport.Size.Y);
            float t = 0f;
            while (t <= duration)
            {
                t += Time.DeltaTime;
                float share = duration <= 0f ? 1f : Mathf.Clamp01(t / duration);
                var p = content.AnchoredPosition;
                content.AnchoredPosition = new Vector2(p.X, p.Y + (target - p.Y) * share);
                float y = content.AnchoredPosition.Y;
                if (y < 0f || y > maxY) break;
                yield return Wait.EndOfFrame;
            }
        }
        onFinish?.Invoke();
    }
}
