using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>A gate across the path: opened and closed by its stage, or by the human player walking through.</summary>
public class Gate : Behaviour
{
    public bool IsOpenned { get; private set; }

    public bool AutoOpenByUnit;
    public bool AutoCloseByUnit = true;
    public TriggerInformer? OpenTrigger;
    public TriggerInformer? CloseTrigger;

    /// <summary>Raised as the gate opens; a road stage's border hooks it as the stage begins, so it makes no garbage.</summary>
    public Listeners OnOpened { get; } = new();
    public event Action? OnClosed;

    public void Open()
    {
        if (IsOpenned) return;
        IsOpenned = true;
        OnOpened.Raise();
    }

    public void Close()
    {
        if (!IsOpenned) return;
        IsOpenned = false;
        OnClosed?.Invoke();
    }

    protected override void OnEnable()
    {
        if (OpenTrigger != null) OpenTrigger.OnEnter.Add(OnOpenTriggerEnter);
        if (CloseTrigger != null) CloseTrigger.OnEnter.Add(OnCloseTriggerEnter);
    }

    protected override void OnDisable()
    {
        if (OpenTrigger != null) OpenTrigger.OnEnter.Remove(OnOpenTriggerEnter);
        if (CloseTrigger != null) CloseTrigger.OnEnter.Remove(OnCloseTriggerEnter);
    }

    static bool IsHumanPlayer(Engine.Physics.Collider other)
    {
        var unit = other.SceneObject.GetComponentInParent<Unit>();
        return unit != null && unit.Owner.IsHumanPlayer;
    }

    void OnOpenTriggerEnter(Engine.Physics.Collider other)
    {
        if (AutoOpenByUnit && !IsOpenned && IsHumanPlayer(other)) Open();
    }

    void OnCloseTriggerEnter(Engine.Physics.Collider other)
    {
        if (AutoCloseByUnit && IsOpenned && IsHumanPlayer(other)) Close();
    }
}
