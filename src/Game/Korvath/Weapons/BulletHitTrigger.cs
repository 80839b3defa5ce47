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
