namespace DorivIriver.Korvath;

/// <summary>Takes laser hits on a collider of its unit and applies the beam's damage; a dead unit is not hit.</summary>
public class UnitLaserTrigger : LaserHitTrigger
{
    public Unit? Unit;

    protected override void Awake() => Unit ??= GetComponentInParent<Unit>();

    protected override bool OnHitBy(LaserBeam laser) => UnitHits.Apply(Unit, laser.Data?.Damage ?? 0);
}
