/*
 * Grows the element by an inset derived from the fitter's anchors, on enable and whenever the
 * fitter raises Refreshed while this is enabled. The first refresh stores the element's starting
 * layout. Later ones compute from those stored values, so repeated refits do not add up.
 */
using Engine.UI;

/// <summary>Stretches an element inside a fitted rectangle back over the inset at the top or at the bottom.</summary>
public class SafeAreaCompensator : Behaviour
{
    public SafeAreaFitter? safeAreaFitter;
    public SafeAreaCompensationMode compensationMode = SafeAreaCompensationMode.Top;

    bool isInitialized;
    Vector2 initOffsetMax, initAnchoredPosition;
    RectTransform? rectTransform;

    RectTransform OwnRect => rectTransform ??= (RectTransform)Transform;

    protected override void OnEnable()
    {
        Refresh();
        if (safeAreaFitter.Exists()) safeAreaFitter.Refreshed += Refresh;
    }

    protected override void OnDisable()
    {
        if (safeAreaFitter.Exists()) safeAreaFitter.Refreshed -= Refresh;
    }

    void Refresh()
    {
        if (!isInitialized)
        {
            initOffsetMax = OwnRect.OffsetMax;
            initAnchoredPosition = OwnRect.AnchoredPosition;
            isInitialized = true;
        }
        if (!safeAreaFitter.Exists() || compensationMode == SafeAreaCompensationMode.None) return;
        var fitted = safeAreaFitter.RectTransform;
        float span = fitted.AnchorMax.Y - fitted.AnchorMin.Y;
        // anchors that meet span nothing: there is no area to measure the inset against
        if (MathF.Abs(span) < 1e-6f) return;
        float fittedHeight = fitted.Size.Y;
        // Undoes the anchor scaling: a fitted height of 900 over a span of 0.9 gives a whole of
        // 1000.
        float whole = fittedHeight / span;
        if (compensationMode == SafeAreaCompensationMode.Top)
        {
            float inset = whole - fittedHeight;
            OwnRect.OffsetMax = new Vector2(initOffsetMax.X, initOffsetMax.Y + inset);
        }
        else
        {
            float inset = whole * fitted.AnchorMin.Y;
            OwnRect.OffsetMax = new Vector2(initOffsetMax.X, initOffsetMax.Y + inset);
            // The stretch above raised the top edge; with a centred pivot, shifting down half the
            // inset restores it and lowers the bottom by the full inset.
            OwnRect.AnchoredPosition = initAnchoredPosition + new Vector2(0f, -0.5f * inset);
        }
    }
}
