using System.Collections;
using Engine.UI;

/// <summary>An interface component that refits to the screen's safe area on creation and one frame after its rectangle's size changes.</summary>
public abstract class SafeAreaBaseBehaviour : Behaviour, IRectDimensionsChangedHandler
{
    RectTransform? rectTransform;
    /// <summary>Compared with the current safe area by the refresh check; never recorded, so every check refits.</summary>
    protected Rect lastSafeArea;

    public RectTransform RectTransform => rectTransform ??= (RectTransform)Transform;

    /// <summary>The screen's safe area in pixels, origin bottom-left.</summary>
    public static Rect GetSafeArea() => Screen.SafeArea;

    public abstract void Refresh();

    protected override void Awake() => RefreshCheck();

    void RefreshCheck()
    {
        if (GetSafeArea() != lastSafeArea) Refresh();
    }

    // several changes within one frame end in one check, a frame later
    public void OnRectDimensionsChanged()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StopAllRoutines();
        StartRoutine(CheckNextFrame());
    }

    IEnumerator CheckNextFrame()
    {
        yield return null;
        RefreshCheck();
    }
}

/// <summary>Fits its rectangle to the safe area by its anchors, optionally down to the bottom edge or over the full width.</summary>
public class SafeAreaFitter : SafeAreaBaseBehaviour
{
    /// <summary>Raised after every refit.</summary>
    public event Action? Refreshed;

    public bool ignoreBottom;
    public bool ignoreSides;
    /// <summary>The lower-left anchor is never greater than this, per axis.</summary>
    public Vector2 minAnchorRestriction = new(0f, 1f);
    /// <summary>The upper-right anchor is never less than this, per axis.</summary>
    public Vector2 maxAnchorRestriction = new(1f, 0f);

    public override void Refresh()
    {
        var r = GetSafeArea();
        float width = Math.Max(1, Screen.Width), height = Math.Max(1, Screen.Height);
        if (ignoreBottom) r = new Rect(r.X, 0f, r.Width, r.Height + r.Y);
        if (ignoreSides) r = new Rect(0f, r.Y, Screen.Width, r.Height);
        var anchorMin = new Vector2(MathF.Min(r.X / width, minAnchorRestriction.X), MathF.Min(r.Y / height, minAnchorRestriction.Y));
        var anchorMax = new Vector2(MathF.Max((r.X + r.Width) / width, maxAnchorRestriction.X), MathF.Max((r.Y + r.Height) / height, maxAnchorRestriction.Y));
        RectTransform.AnchorMin = anchorMin;
        RectTransform.AnchorMax = anchorMax;
        Refreshed?.Invoke();
    }
}

public enum SafeAreaCompensationMode : byte { None = 0, Top = 1, Bottom = 2 }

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
            OwnRect.AnchoredPosition = initAnchoredPosition + new Vector2(0f, -0.5f * inset);
        }
    }
}
