/*
 * Clicks and code both change the state through Set, which may refuse a switch-off, has the group
 * turn the others off, updates the graphic, then notifies listeners.
 */
namespace Engine.UI;

/// <summary>An on/off switch; its check graphic is shown while on. In a group, at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    /// <summary>Shown while on (enabled or disabled with the state).</summary>
    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
            // Joining while on turns off whichever toggle was on in the new group.
            if (isOn) group?.TurnedOn(this);
        }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowState(); return; }
        // Keeps a group's only lit toggle on; a silent set skips this check.
        if (!value && group != null && !group.AllowSwitchOff && group.IsOnlyOn(this) && notify) return;
        // Stored before TurnedOn, so that IsOnlyOn finds this toggle on and lets the previous one
        // go off, raising its event first.
        isOn = value;
        if (isOn) group?.TurnedOn(this);
        ShowState();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void ShowState()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = isOn;
    }

    protected override void Start()
    {
        base.Start();
        ShowState();
    }

    protected override void OnDestroy() => group?.Remove(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !isOn;
    }
}
