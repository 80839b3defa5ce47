/*
 * Keeps a queue of bullet kinds beside the base gun's count. AddBullet appends and recounts;
 * without infinite ammo, OnAfterFire drops the spent head after each shot.
 */
namespace DorivIriver.Korvath;

/// <summary>A gun whose magazine is a queue of bullet kinds; the head is fired next.</summary>
public class BubleGun : Gun
{
    public List<BulletSettings> AmmoBullets = new();

    protected override void Awake()
    {
        base.Awake();
        var settings = Settings;
        CurrentBulletCount = settings != null && settings.Data.InfiniteAmmo ? (settings?.Data.BulletsAmount ?? 0) : AmmoBullets.Count;
    }

    public void AddBullet(BulletSettings bullet)
    {
        if (AmmoBullets.Count >= MaxBulletCount) return;
        AmmoBullets.Add(bullet);
        CurrentBulletCount = AmmoBullets.Count;
        CurrentBullet ??= bullet;
    }

    protected override void OnAfterFire() => SetNextBullet();

    void SetNextBullet()
    {
        if (Settings != null && Settings.Data.InfiniteAmmo) return;
        // Fire has already lowered the count by one, so only the list shrinks here: A, B leaves B
        // current, a lone A leaves null until AddBullet.
        if (AmmoBullets.Count > 0) AmmoBullets.RemoveAt(0);
        CurrentBullet = AmmoBullets.Count > 0 ? AmmoBullets[0] : null;
    }
}
