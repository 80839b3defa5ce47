namespace DorivIriver.Korvath;

/// <summary>The player's health: its maximum comes from the player's record, and it is published.</summary>
public class UnitPlayerHealth : UnitHealth
{
    UnitPlayerData? data => Actor?.GetObserver<UnitPlayerDataHolder>()?.Data;

    public override bool EditableHealth => false;

    protected override void OnCreate()
    {
        var record = data;
        if (record != null) MaxHealth = record.MaxHealth;
        SignalBus.PlayerHealthMax.Value = MaxHealth;
        SignalBus.PlayerHealthCurrent.Value = MaxHealth;
        SetHealth(MaxHealth);
    }

    public override void SetHealth(int health)
    {
        base.SetHealth(health);
        SignalBus.PlayerHealthCurrent.Value = CurrentHealth;
    }

    /// <summary>The player's hits are told game-wide (its animation flinches on them).</summary>
    public override void TakeDamage(int damage)
    {
        base.TakeDamage(damage);
        SignalBus.PlayerDamage.Raise(damage);
    }
}
