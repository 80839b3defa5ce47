namespace DorivIriver.Korvath;

/// <summary>
/// An observer's hold on a unit's <see cref="UnitHealth.OnDamageTaken"/>: on one health at a time, let go of once.
/// Kept as a field of the observer (a struct: nothing is allocated per unit); the handler is the observer's own,
/// made once. Never listens to anything the observer did not hand it.
/// </summary>
internal struct UnitDamageSubscription
{
    UnitHealth? health;
    Action<int>? handler;

    /// <summary>The health listened to; null when none.</summary>
    public readonly UnitHealth? Health => health;

    /// <summary>Lets go of the health listened to, then listens to this one (none: to nothing).</summary>
    public void Listen(UnitHealth? to, Action<int> onDamage)
    {
        Release();
        if (to == null) return;
        handler = onDamage;
        to.OnDamageTaken += onDamage;
        health = to;
    }

    public void Release()
    {
        if (health != null && handler != null) health.OnDamageTaken -= handler;
        health = null;
    }
}
