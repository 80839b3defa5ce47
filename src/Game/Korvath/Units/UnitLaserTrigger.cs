namespace DorivIriver.Korvath;

public class UnitLaserTrigger : LaserHitTrigger
{
    public Unit? Unit;

    protected override void Awake() => Unit ??= GetComponentInParent<Unit>();

    protected override bool OnHitBy(LaserBeam laser) => UnitHits.Apply(Unit, laser.Data?.Damage ?? 0);
}
