using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath;

/// <summary>A unit's health: damage, clamping and death at zero.</summary>
public class UnitHealth : ActorObserver<Unit>
{
    /// <summary>Raised after every SetHealth with the new current health.</summary>
    public event Action<int>? OnHealthChanged;

    /// <summary>Raised after every TakeDamage with the damage amount.</summary>
    public event Action<int>? OnDamageTaken;

    public int MaxHealth = 100;

    public int CurrentHealth { get; private set; }

    /// <summary>Whether the designer sets the maximum by hand; the player's and boss's come from code.</summary>
    public virtual bool EditableHealth => true;

    public virtual void TakeDamage(int damage)
    {
        SetHealth(CurrentHealth - damage);
        OnDamageTaken?.Invoke(damage);
    }

    public virtual void SetHealth(int health)
    {
        CurrentHealth = Math.Clamp(health, 0, Math.Max(0, MaxHealth));
        // Death first, so its signals are out before anyone sees the zero.
        var unit = Actor;
        if (CurrentHealth <= 0 && unit != null && unit.IsAlive) unit.Death();
        OnHealthChanged?.Invoke(CurrentHealth);
    }

    public virtual void SetMaxHealth() => SetHealth(MaxHealth);

    protected override void OnCreate() => SetHealth(MaxHealth);
}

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

public sealed class UnitPlayerData
{
    public int MaxHealth = 1000;
    public float RunSpeedMultiplier = 1f;
}

public class UnitPlayerSettings
{
    public UnitPlayerData Data = new();
}

/// <summary>Gives the player's behaviours its record.</summary>
public class UnitPlayerDataHolder : ActorObserver<UnitPlayer>
{
    public UnitPlayerSettings? settings;

    public UnitPlayerData? Data => settings?.Data;
}

public sealed class UnitBossData
{
    /// <summary>Shown for arena stages in the stage list.</summary>
    public Sprite? Icon;
    public bool StopAttackOnHit;
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed = 10f;
    /// <summary>Seconds between two attack phases.</summary>
    public float AttackModeDelay = 1f;
}

public class UnitBossSettings
{
    /// <summary>The boss's template; kept for reference only.</summary>
    public Template<UnitBoss>? Prefab;
    public UnitBossData Data = new();
}

/// <summary>Gives the boss's behaviours its record.</summary>
public class UnitMonsterDataHolder : ActorObserver<Unit>
{
    public UnitBossSettings? settings;

    public UnitBossData? Data => settings?.Data;
}
