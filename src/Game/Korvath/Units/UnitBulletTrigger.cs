namespace DorivIriver.Korvath;

/// <summary>Takes bullet hits on a collider of its unit and applies the bullet's damage. A dead unit or a bullet of the
/// same team is not hit: no friendly fire.</summary>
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
