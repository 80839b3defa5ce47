using DorivIriver.Core;

namespace DorivIriver.Korvath;

// Each receiver sits on a collider of its unit. An empty Unit is filled with the nearest unit above,
// as the editor does when the template is edited.

static class UnitHits
{
    /// <summary>Applies damage to a living unit; false (and nothing done) for a unit that is not alive.</summary>
    public static bool Apply(Unit? unit, int damage)
    {
        if (unit == null || !unit.IsAlive) return false;
        var health = unit.GetObserver<UnitHealth>();
        health?.TakeDamage(damage);
        return true;
    }
}

public class UnitBulletTrigger : BulletHitTrigger
{
    public Unit? Unit;

    public override bool Alive => Unit != null && Unit.IsAlive;

    protected override void Awake() => Unit ??= GetComponentInParent<Unit>();

    protected override bool OnHitBy(Bullet bullet)
    {
        if (Unit == null || !Unit.IsAlive) return false;
        // No friendly fire.
        if (Unit.Owner.Team == bullet.Owner.Team) return false;
        return UnitHits.Apply(Unit, bullet.Data?.Damage ?? 0);
    }
}

public class UnitLaserTrigger : LaserHitTrigger
{
    public Unit? Unit;

    protected override void Awake() => Unit ??= GetComponentInParent<Unit>();

    protected override bool OnHitBy(LaserBeam laser) => UnitHits.Apply(Unit, laser.Data?.Damage ?? 0);
}

public class UnitVoidZoneTrigger : VoidZoneHitTrigger
{
    public Unit? Unit;

    protected override void Awake() => Unit ??= GetComponentInParent<Unit>();

    protected override bool OnHitBy(VoidZone voidZone) => UnitHits.Apply(Unit, voidZone.Data?.Damage ?? 0);
}

/// <summary>Takes the monsters' melee blows on the player.</summary>
public class UnitMeleeTrigger : ActorObserver<UnitPlayer>
{
    public virtual bool OnHit(int damage) => UnitHits.Apply(Actor, damage);
}
