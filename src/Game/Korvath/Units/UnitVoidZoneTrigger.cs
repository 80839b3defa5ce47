namespace DorivIriver.Korvath;

/// <summary>Takes void zone hits on a collider of its unit and applies the zone's damage; a dead unit is not hit.</summary>
public class UnitVoidZoneTrigger : VoidZoneHitTrigger
{
    public Unit? Unit;

    protected override void Awake() => Unit ??= GetComponentInParent<Unit>();

    protected override bool OnHitBy(VoidZone voidZone) => UnitHits.Apply(Unit, voidZone.Data?.Damage ?? 0);
}
