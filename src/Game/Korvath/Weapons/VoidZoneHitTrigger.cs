namespace DorivIriver.Korvath;

/// <summary>What a void zone can strike; every enabled one is listed so the zones can test them.</summary>
public abstract class VoidZoneHitTrigger : Behaviour
{
    static readonly List<VoidZoneHitTrigger> fireablesList = new();

    static VoidZoneHitTrigger() => StaticReset.Register(fireablesList.Clear);

    public static List<VoidZoneHitTrigger> FireablesList => fireablesList;

    public event Action? OnHit;

    protected override void OnEnable() => fireablesList.Add(this);
    protected override void OnDisable() => ByReference.Remove(fireablesList, this);

    public bool HitBy(VoidZone voidZone)
    {
        if (!OnHitBy(voidZone)) return false;
        OnHit?.Invoke();
        return true;
    }

    protected abstract bool OnHitBy(VoidZone voidZone);
}
