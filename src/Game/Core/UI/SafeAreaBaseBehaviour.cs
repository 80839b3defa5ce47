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
