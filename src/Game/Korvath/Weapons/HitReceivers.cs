using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Where a bullet lands: the receiving side decides whether the hit counts.</summary>
public abstract class BulletHitTrigger : Damagable
{
    /// <summary>Raised for a hit that counted.</summary>
    public event Action? OnHit;

    /// <summary>True when the hit counted.</summary>
    public bool HitBy(Bullet bullet)
    {
        if (!OnHitBy(bullet)) return false;
        OnHit?.Invoke();
        return true;
    }

    protected abstract bool OnHitBy(Bullet bullet);
}

/// <summary>Where a laser beam lands.</summary>
public abstract class LaserHitTrigger : Behaviour
{
    public event Action? OnHit;

    public bool HitBy(LaserBeam laser)
    {
        if (!OnHitBy(laser)) return false;
        OnHit?.Invoke();
        return true;
    }

    protected abstract bool OnHitBy(LaserBeam laser);
}

/// <summary>What a void zone can strike; every enabled one is listed so the zones can test them.</summary>
public abstract class VoidZoneHitTrigger : Behaviour
{
    static readonly List<VoidZoneHitTrigger> fireablesList = new();

    static VoidZoneHitTrigger() => StaticReset.Register(fireablesList.Clear);

    public static List<VoidZoneHitTrigger> FireablesList => fireablesList;

    public event Action? OnHit;

    protected override void OnEnable() => fireablesList.Add(this);
    protected override void OnDisable() => fireablesList.Remove(this);

    public bool HitBy(VoidZone voidZone)
    {
        if (!OnHitBy(voidZone)) return false;
        OnHit?.Invoke();
        return true;
    }

    protected abstract bool OnHitBy(VoidZone voidZone);
}
