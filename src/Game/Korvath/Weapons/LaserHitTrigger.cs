/*
 * The receiver's own OnHitBy decides whether a beam counts; HitBy raises OnHit and returns true
 * only then.
 */
namespace DorivIriver.Korvath;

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
