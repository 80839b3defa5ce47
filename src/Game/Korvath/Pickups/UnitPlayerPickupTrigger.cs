/*
 * Decides by the pickup's type whether the player takes it and applies the effect in the same
 * call. The base PickUp calls OnPickUp from the pickup's trigger; true lets the pickup start its
 * flight, false leaves it lying to be offered again on the next physics step of contact.
 */
namespace DorivIriver.Korvath;

/// <summary>The player's collector, on a collider of the player: ammunition, grenades, thunder and health.</summary>
public class UnitPlayerPickupTrigger : Pickuper
{
    public event Action<BulletPickup>? OnBulletPickup;

    /// <summary>The player unit.</summary>
    public UnitPlayer? Stickman;

    /// <summary>
    /// Looked up at each use, so a changed gun is followed; null when the player, its shooting
    /// observer or the gun is missing.
    /// </summary>
    Gun? gun => Stickman?.GetObserver<UnitPlayerGunShooting>()?.Gun;

    protected override void Awake()
    {
        if (!Stickman.Exists()) Stickman = GetComponentInParent<UnitPlayer>();
    }

    protected override bool OnPickUp(Pickup pickup)
    {
        if (!Stickman.Exists() || !Stickman!.IsAlive || pickup == null) return false;
        switch (pickup)
        {
            case BulletPickup bullet: return PickUpBullet(bullet);
            case GrenadePickup grenade: PickUpGrenade(grenade); return true;
            case ThunderPickup thunder: PickUpThunder(thunder); return true;
            case HealPickup heal: return PickUpHeal(heal);
            default: return false;
        }
    }

    public bool PickUpBullet(BulletPickup bulletPickup)
    {
        var g = gun;
        if (g == null || g.CurrentBulletCount >= g.MaxBulletCount) return false;
        // A partly full gun takes the whole pickup; the excess is lost.
        g.CurrentBulletCount += bulletPickup.Amount;
        // Raised after the count has changed, so listeners see the new ammunition.
        OnBulletPickup?.Invoke(bulletPickup);
        return true;
    }

    public void PickUpGrenade(GrenadePickup grenadePickup)
    {
        var throwing = Stickman?.GetObserver<UnitPlayerGrenadeThrowing>();
        if (throwing == null) return;
        // The kind must be set before Throw, or the throw would start with the previous one.
        if (throwing.GrenadeGun.Exists()) throwing.GrenadeGun!.CurrentBullet = grenadePickup.Grenade;
        throwing.Throw();
    }

    public void PickUpThunder(ThunderPickup thunderPickup)
    {
        var ability = Stickman?.GetObserver<UnitPlayerThunderAbility>();
        if (ability == null) return;
        // A pickup without settings activates the ability with those it already has.
        if (thunderPickup.Ability != null) ability.Settings = thunderPickup.Ability;
        ability.Activate();
    }

    public bool PickUpHeal(HealPickup healPickup)
    {
        var health = Stickman?.GetObserver<UnitHealth>();
        // Refusing at full health keeps the pickup available for when the player is hurt.
        if (health == null || health.CurrentHealth >= health.MaxHealth) return false;
        health.SetHealth(health.CurrentHealth + healPickup.HealAmount);
        return true;
    }
}
