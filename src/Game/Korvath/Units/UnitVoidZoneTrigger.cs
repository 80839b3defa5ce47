namespace DorivIriver.Korvath;

public class UnitVoidZoneTrigger : VoidZoneHitTrigger
{
    public Unit? Unit;

    protected override void Awake() => Unit ??= GetComponentInParent<Unit>();

    protected override bool OnHitBy(VoidZone voidZone) => UnitHits.Apply(Unit, voidZone.Data?.Damage ?? 0);
}
