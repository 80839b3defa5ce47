using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>A unit's health: damage, clamping and death at zero.</summary>
public class UnitHealth : ActorObserver<Unit>
{
    /// <summary>Raised after every SetHealth with the new current health.</summary>
    public event Action<int>? OnHealthChanged { add => onHealthChanged.Add(value); remove => onHealthChanged.Remove(value); }

    /// <summary>Raised after every TakeDamage with the damage amount.</summary>
    public event Action<int>? OnDamageTaken { add => onDamageTaken.Add(value); remove => onDamageTaken.Remove(value); }

    // the unit's displays and effects listen again on every respawn: the lists add and remove without garbage
    readonly Listeners<int> onHealthChanged = new(), onDamageTaken = new();

    public int MaxHealth = 100;

    public int CurrentHealth { get; private set; }

    /// <summary>Whether the designer sets the maximum by hand; the player's and boss's come from code.</summary>
    public virtual bool EditableHealth => true;

    public virtual void TakeDamage(int damage)
    {
        SetHealth(CurrentHealth - damage);
        onDamageTaken.Raise(damage);
    }

    public virtual void SetHealth(int health)
    {
        CurrentHealth = Math.Clamp(health, 0, Math.Max(0, MaxHealth));
        // Death first, so its signals are out before anyone sees the zero.
        var unit = Actor;
        if (CurrentHealth <= 0 && unit != null && unit.IsAlive) unit.Death();
        onHealthChanged.Raise(CurrentHealth);
    }

    public virtual void SetMaxHealth() => SetHealth(MaxHealth);

    protected override void OnCreate() => SetHealth(MaxHealth);
}
