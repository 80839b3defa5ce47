using DorivIriver.Core;
using Engine.Physics;

namespace DorivIriver.Korvath;

/// <summary>A turret's timing.</summary>
public class TurretSettings
{
    public string Name = "";
    /// <summary>The turret animation's shooting speed while woken.</summary>
    public float AnimSpeedMultiplier = 1f;
    /// <summary>Magazines per firing period.</summary>
    public int AmmoStuckCount = 1;
    /// <summary>Seconds from one wake-up to the earliest next one.</summary>
    public float ActivationCooldown = 30f;
}

/// <summary>A turret's fire: woken by the player's zone, it fires for a period and then cools down.</summary>
public class UnitTurretGunShooting : UnitGunShooting
{
    public event Action? OnReadyToFire;

    public TurretSettings? Settings;

    public int CurrentAmmoStackCount { get; private set; }
    public float LastActivationTime { get; private set; } = float.NegativeInfinity;

    Gun? subscribedGun;
    bool countingReload;
    Action? onReloadFinished;
    // The wait for the cooldown is a timer, not a routine: turrets wake again and again in a fight.
    FrameTimer? readyTimer;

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
                onReloadFinished ??= GunOnReloadFinished;
                gun.OnReloadFinished += onReloadFinished;
                subscribedGun = gun;
            }
        }
        countingReload = gun != null;
        readyTimer ??= new FrameTimer(this, WaitForReady);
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
            readyTimer!.NextFrame();
            return;
        }
        var a = anim;
        if (a != null) a.IsReady = true;
        OnReadyToFire?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) readyTimer?.Stop();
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
        if (subscribedGun != null && onReloadFinished != null) subscribedGun.OnReloadFinished -= onReloadFinished;
        subscribedGun = null;
        countingReload = false;
    }
}

/// <summary>The turret's zone: wakes the turret while the player stands in it and republishes the turret's state.</summary>
public class TurretTriggerActivator : Behaviour
{
    public event Action? OnTrigger;
    public event Action? OnStartFire;
    public event Action? OnStopFire;
    public event Action? OnReadyToFire;

    public TriggerInformer? Trigger;
    public UnitTurret? Turret;

    bool isReadyAgain;
    Action<Collider>? onStay;
    Action? onStart, onStop;
    UnitTurretGunShooting? subscribed;
    TriggerInformer? subscribedTrigger;

    UnitTurretGunShooting? shooting => Turret.Exists() ? Turret!.GetObserver<UnitTurretGunShooting>() : null;

    protected override void OnEnable()
    {
        onStay ??= TriggerOnStay;
        onStart ??= () => OnStartFire?.Invoke();
        onStop ??= () => OnStopFire?.Invoke();
        if (Trigger != null)
        {
            Trigger.OnStay += onStay;
            subscribedTrigger = Trigger;
        }
        subscribed = shooting;
        if (subscribed != null)
        {
            subscribed.OnStartFiring += onStart;
            subscribed.OnStopFiring += onStop;
        }
        isReadyAgain = subscribed?.ReadyToActivate ?? false;
    }

    protected override void OnDisable()
    {
        if (subscribedTrigger != null) subscribedTrigger.OnStay -= onStay;
        subscribedTrigger = null;
        if (subscribed != null)
        {
            subscribed.OnStartFiring -= onStart;
            subscribed.OnStopFiring -= onStop;
        }
        subscribed = null;
    }

    void TriggerOnStay(Collider other)
    {
        if (other.SceneObject.GetComponent<UnitPlayerTurretTrigger>() == null) return;
        OnTrigger?.Invoke();
        var turret = shooting;
        if (turret == null) return;
        turret.StartFiring();
        isReadyAgain = turret.ReadyToActivate;
    }

    protected override void Update()
    {
        var turret = shooting;
        if (!isReadyAgain && turret != null && turret.ReadyToActivate)
        {
            isReadyAgain = true;
            OnReadyToFire?.Invoke();
        }
    }
}
