namespace DorivIriver.Korvath;

/// <summary>The boss's health: its maximum is set by its parts, and both values are published.</summary>
public class UnitBossHealth : UnitHealth
{
    public override bool EditableHealth => false;

    public override void SetHealth(int health)
    {
        base.SetHealth(health);
        SignalBus.BossHealthMax.Value = MaxHealth;
        SignalBus.BossHealthCurrent.Value = CurrentHealth;
    }
}
