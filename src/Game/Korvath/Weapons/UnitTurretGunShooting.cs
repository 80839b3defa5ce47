using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>A turret's fire: woken by the player's zone, it fires for a period and then cools down.</summary>
public class UnitTurretGunShooting : UnitGunShooting
{
    public event Action? OnReadyToFire;

    public TurretSettings? Settings;

    public int CurrentAmmoStackCount { get; private set; }
    public float LastActivationTime { get; private set; } = float.NegativeInfinity;

    Gun? subscribedGun;
    bool countingReload;
    // made with the turret, not as it first wakes in a fight
    readonly Action onReloadFinished;
    // The wait for the cooldown is a timer, not a routine: turrets wake again and again in a fight.
    readonly FrameTimer readyTimer;
    // made with the component as the level loads, not at its first use in a fight
    public UnitTurretGunShooting()
    {
        readyTimer = new FrameTimer(this, WaitForReady);
        onReloadFinished = GunOnReloadFinished;
    }

    public bool ReadyToActivate => Settings != null && Time.GameTime >= LastActivationTime + Settings.ActivationCooldown;

    TurretAnimation? anim => Actor?.GetObserver<UnitTurretAnimation>()?.Animation;

    public override bool FireAnimationActive
    {
        get => anim?.IsShooting ?? false;
        set { var a = anim; if (a != null) a.IsShooting = value; }
    }

    public override void StartFiring()
    {
        if (IsFiring || !ReadyToActivate) return;
        base.StartFiring();
        LastActivationTime = Time.GameTime;
        CurrentAmmoStackCount = Settings!.AmmoStuckCount;
        var a = anim;
        if (a != null)
        {
            a.IsReady = false;
            a.ShootSpeed = Settings.AnimSpeedMultiplier;
        }
        // Only the first reload of this period counts. The listener stays on the gun from one period to the next: adding
        // it to the gun's event each time would build a new delegate every wake-up.
        var gun = Gun;
        if (gun != subscribedGun)
        {
            Unsubscribe();
            if (gun != null)
            {
                gun.OnReloadFinished.Add(onReloadFinished);
                subscribedGun = gun;
            }
        }
        countingReload = gun != null;
        readyTimer.Stop();
        if (readyTimer.CanStart()) WaitForReady();
    }

    public override void StopFiring()
    {
        if (!IsFiring) return;
        base.StopFiring();
        countingReload = false;
    }

    protected override void OnDead()
    {
        base.OnDead();
        Unsubscribe();
    }

    void WaitForReady()
    {
        if (!ReadyToActivate)
        {
            readyTimer.NextFrame();
            return;
        }
        var a = anim;
        if (a != null) a.IsReady = true;
        OnReadyToFire?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) readyTimer.Stop();
    }

    void GunOnReloadFinished()
    {
        if (!countingReload) return;
        CurrentAmmoStackCount--;
        if (CurrentAmmoStackCount <= 0) StopFiring();
        countingReload = false;
    }

    void Unsubscribe()
    {
        if (subscribedGun != null && onReloadFinished != null) subscribedGun.OnReloadFinished.Remove(onReloadFinished);
        subscribedGun = null;
        countingReload = false;
    }
}
