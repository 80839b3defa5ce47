namespace DorivIriver.Korvath;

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
