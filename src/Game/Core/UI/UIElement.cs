using System.Collections;
using Engine.Animation;
using Engine.UI;

namespace DorivIriver.Core;

/// <summary>
/// A piece of the screen interface, shown and hidden through its object's canvas group (alpha, interactable,
/// blocks input) and never by switching the object off; optionally with show and hide animations.
/// </summary>
public abstract class UIElement : Behaviour
{
    /// <summary>Raised when the element becomes shown.</summary>
    public event Action? OnShow;
    /// <summary>Raised when the element becomes hidden.</summary>
    public event Action? OnHide;

    /// <summary>The group that shows or hides the element; the object's own (made if missing) when not set.</summary>
    public CanvasGroup? canvasGroup;
    public bool isShownOnStart = true;
    /// <summary>The element runs its <see cref="OnInit"/> itself at creation; otherwise its frame does.</summary>
    public bool selfInit = true;
    /// <summary>Show and hide play animations instead of switching at once.</summary>
    public bool animated;
    public UIElementAnimation anim = new();
    public UIEvent onShown = new();
    public UIEvent onHidden = new();
    public ShowHideEvent onShowHide = new();

    public bool IsInit { get; private set; }
    /// <summary>In the shown state; stays true during a hide animation until it ends.</summary>
    public bool IsShown { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsHiding { get; private set; }
    public bool IsShownOnStart => isShownOnStart;

    protected RoutineHandle? showingRoutine, hidingRoutine;

    /// <summary>The canvas group's blocks-input flag.</summary>
    public bool BlockRaycasts
    {
        get => Group.BlocksRaycasts;
        set => Group.BlocksRaycasts = value;
    }

    // what the editor's validation fills in: the object's canvas group (added when missing) and, when animated, its animator
    CanvasGroup Group
    {
        get
        {
            if (canvasGroup == null || canvasGroup.IsDestroyed)
                canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            return canvasGroup;
        }
    }

    Animator? Controller
    {
        get
        {
            if (animated && anim.Anim == null) anim.Anim = GetComponent<Animator>();
            return anim.Anim.Exists() ? anim.Anim : null;
        }
    }

    protected override void Awake()
    {
        if (selfInit && !IsInit)
        {
            IsInit = true;
            OnInit();
        }
        SetShown(isShownOnStart);
    }

    protected virtual void OnInit() { }
    protected virtual void OnShown() { }
    protected virtual void OnHidden() { }

    /// <summary>Runs <see cref="OnInit"/> once.</summary>
    public void Init()
    {
        if (IsInit) return;
        IsInit = true;
        OnInit();
    }

    public void Show()
    {
        StopAllAnim();
        if (!animated) SetShown(true);
        else showingRoutine = StartRoutine(ShowingAnimated());
    }

    public void Hide()
    {
        StopAllAnim();
        if (!animated) SetShown(false);
        else hidingRoutine = StartRoutine(HidingAnimated());
    }

    public void ShowImmidiate()
    {
        StopAllAnim();
        SetShown(true);
    }

    public void HideImmidiate()
    {
        StopAllAnim();
        SetShown(false);
    }

    /// <summary>Switches the canvas group and, when the state changed, tells the hooks and listeners.</summary>
    public void SetShown(bool isOn)
    {
        var group = Group;
        group.Alpha = isOn ? 1f : 0f;
        group.BlocksRaycasts = isOn;
        group.Interactable = isOn;
        if (animated && !isOn && Controller is { } controller) controller.Enabled = false;
        if (isOn == IsShown) return;
        IsShown = isOn;
        if (isOn)
        {
            OnShown();
            onShown.Invoke();
            OnShow?.Invoke();
        }
        else
        {
            OnHidden();
            onHidden.Invoke();
            OnHide?.Invoke();
        }
        onShowHide.Invoke(isOn);
    }

    void StopAllAnim()
    {
        IsShowing = false;
        IsHiding = false;
        if (animated && Controller is { } controller) controller.Enabled = false;
        showingRoutine?.Stop();
        hidingRoutine?.Stop();
    }

    IEnumerator ShowingAnimated()
    {
        IsShowing = true;
        if (Controller is { } controller) controller.Enabled = true;
        SetShown(true);
        BlockRaycasts = false;
        anim.PlayShow();
        yield return Wait.Seconds(anim.ShowDuration);
        BlockRaycasts = true;
        IsShowing = false;
        if (Controller is { } after) after.Enabled = false;
    }

    IEnumerator HidingAnimated()
    {
        IsHiding = true;
        if (Controller is { } controller) controller.Enabled = true;
        BlockRaycasts = false;
        anim.PlayHide();
        yield return Wait.Seconds(anim.HideDuration);
        SetShown(false);
        IsHiding = false;
        if (Controller is { } after) after.Enabled = false;
    }

    /// <summary>A designer-wired event with the new shown state.</summary>
    public class ShowHideEvent : UIEvent<bool> { }
}
