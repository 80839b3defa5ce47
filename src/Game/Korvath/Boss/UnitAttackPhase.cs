namespace DorivIriver.Korvath;

/// <summary>One special attack of a unit, begun and stopped by its phase attacker or by itself.</summary>
public class UnitAttackPhase : Behaviour
{
    /// <summary>Called after the phase began.</summary>
    public Action? OnBegan;
    /// <summary>Called after the phase stopped; the attacker assigns it.</summary>
    public Action? OnStopped;

    public bool IsActive { get; private set; }
    public Unit? HostUnit { get; set; }
    public Unit? TargetUnit { get; set; }

    bool canBegin = true;

    /// <summary>The phase is ready to begin.</summary>
    public virtual bool CanBegin
    {
        get => canBegin;
        set => canBegin = value;
    }

    protected virtual void OnAttackBegin() { }
    protected virtual void OnAttackStop() { }

    public void Initialize(Unit unit) => HostUnit = unit;

    public void BeginAttack()
    {
        if (IsActive) return;
        IsActive = true;
        OnAttackBegin();
        OnBegan?.Invoke();
    }

    public void StopAttack()
    {
        if (!IsActive) return;
        IsActive = false;
        OnAttackStop();
        OnStopped?.Invoke();
    }
}
