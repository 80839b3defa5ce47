using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// Automatic fire: while on, refreshes the unit's target, checks that shooting makes sense (ammunition, movement, a
/// target, a clear muzzle), points the aimer and pulls the trigger; the gun itself keeps the cooldown.
/// </summary>
public class UnitGunShooting : ActorObserver<Unit>
{
    public event Action? OnStartFiring;
    public event Action? OnStopFiring;

    public GunAimer? Aimer;
    /// <summary>Tries to start firing by itself every frame.</summary>
    public bool AutoBegin;
    public bool ObstaclesCheck = true;
    public bool CanFireInMoving;
    public bool StopWhenOutOfAmmo = true;
    /// <summary>Seconds from starting to fire to the first possible shot.</summary>
    public float DelayBeforeFire = 0.1f;
    public Raycaster ObstaclesRaycaster = new();

    public bool IsFiring { get; protected set; }
    /// <summary>The last obstacle test found the way clear.</summary>
    public bool CanFireByRaycast { get; protected set; }

    bool fireAnimationActive;

    public virtual bool IsMoving => false;

    public virtual bool FireAnimationActive
    {
        get => fireAnimationActive;
        set => fireAnimationActive = value;
    }

    public Gun? Gun
    {
        get
        {
            var gun = Actor?.GetObserver<UnitGunHandler>()?.Gun;
            return gun.Exists() ? gun : null;
        }
    }

    public bool CanFire => Gun is { } gun && gun.CanFire;

    protected UnitTargetFinder? targetFinder => Actor?.GetObserver<UnitTargetFinder>();

    public Damagable? CurrentTarget => targetFinder?.CurrentTarget;

    protected override void Update() => UpdateShooting();

    /// <summary>The per-frame step; the variants run it from their own update.</summary>
    protected void UpdateShooting()
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive) return;
        if (AutoBegin) StartFiring();
        if (!IsFiring) return;
        var finder = targetFinder;
        finder?.UpdateTargetUnit(false);
        finder?.UpdateTargetPart();
        var gun = Gun;
        bool hasAmmo = gun != null && gun.CanFireByAmmo;
        var target = finder?.CurrentTarget;
        if ((StopWhenOutOfAmmo && !hasAmmo) || (IsMoving && !CanFireInMoving) || !target.Exists())
        {
            StopFiring();
            return;
        }
        if (ObstaclesCheck && gun != null)
        {
            var pivot = gun.FirePivot != null ? gun.FirePivot : gun.Transform;
            var forward = pivot.Forward;
            // From a unit behind the muzzle, so a wall right at the muzzle is found too.
            CanFireByRaycast = !ObstaclesRaycaster.Raycast(pivot.Position - forward, forward, out _);
        }
        else CanFireByRaycast = true;
        if (Aimer != null) Aimer.CurrentTarget = target;
        UpdateFiring();
    }

    public virtual void StartFiring()
    {
        if (!CanFire || IsFiring) return;
        var gun = Gun!;
        if (Aimer != null)
        {
            Aimer.FirePivot = gun.FirePivot;
            Aimer.StartAiming();
        }
        if (Actor != null) gun.Owner = Actor.Owner;
        gun.SetNextFireTime(DelayBeforeFire);
        FireAnimationActive = true;
        IsFiring = true;
        OnStartFiring?.Invoke();
    }

    public virtual void StopFiring()
    {
        if (!IsFiring) return;
        Aimer?.StopAiming();
        FireAnimationActive = false;
        IsFiring = false;
        OnStopFiring?.Invoke();
    }

    public virtual void UpdateFiring()
    {
        var gun = Gun;
        if (!CanFireByRaycast || gun == null || !gun.CanFireByAmmo)
        {
            FireAnimationActive = false;
            return;
        }
        FireAnimationActive = true;
        gun.Fire();
    }

    protected override void OnDead()
    {
        if (IsFiring) StopFiring();
    }
}

/// <summary>The player's automatic fire: publishes the ammunition, pauses during tricks, blends the run-and-shoot layer.</summary>
public class UnitPlayerGunShooting : UnitGunShooting
{
    UnitPlayerMovement? movement => Actor?.GetObserver<UnitPlayerMovement>();
    UnitPlayerParkour? parkour => Actor?.GetObserver<UnitPlayerParkour>();
    HumanoidPlayerAnimation? anim => Actor?.GetObserver<UnitPlayerAnimation>()?.Animation;

    public override bool IsMoving => movement?.IsMoving ?? false;

    public override bool FireAnimationActive
    {
        get => anim?.IsShooting ?? false;
        set { var a = anim; if (a != null) a.IsShooting = value; }
    }

    protected override void Update()
    {
        var gun = Gun;
        SignalBus.PlayerAmmoCount.Value = gun != null ? gun.CurrentBulletCount : 0;
        if (parkour is { IsPlaying: true }) return;
        UpdateShooting();
    }

    public override void UpdateFiring()
    {
        var a = anim;
        if (a != null) a.ShootRunLayerWeight = CanFireInMoving && IsMoving ? 1f : 0f;
        base.UpdateFiring();
    }

    public override void StopFiring()
    {
        if (!IsFiring) return;
        base.StopFiring();
        var a = anim;
        if (a != null) a.ShootRunLayerWeight = 0f;
    }
}

/// <summary>A monster's automatic fire; monsters fire while they walk.</summary>
public class UnitMonsterGunShooting : UnitGunShooting
{
    HumanoidMonsterAnimation? anim => Actor?.GetObserver<UnitMonsterAnimation>()?.Animation;

    public override bool FireAnimationActive
    {
        get => anim?.IsGunShooting ?? false;
        set { var a = anim; if (a != null) a.IsGunShooting = value; }
    }
}

/// <summary>The player's manual fire in defence stages: shoots whatever living target is under the crosshair.</summary>
public class UnitPlayerManualGunShooting : ActorObserver<UnitPlayer>
{
    public event Action? OnStartFiring;
    public event Action? OnStopFiring;

    public GunManualAimer? Aimer;
    public float DelayBeforeFire = 0.1f;

    public bool IsFiring { get; protected set; }

    HumanoidPlayerAnimation? anim => Actor?.GetObserver<UnitPlayerAnimation>()?.Animation;

    Gun? Gun
    {
        get
        {
            var gun = Actor?.GetObserver<UnitGunHandler>()?.Gun;
            return gun.Exists() ? gun : null;
        }
    }

    public virtual bool FireAnimationActive
    {
        get => anim?.IsShooting ?? false;
        set { var a = anim; if (a != null) a.IsShooting = value; }
    }

    protected override void Update()
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive || !IsFiring || Aimer == null || !Aimer.CurrentTarget.Exists()) return;
        UpdateFiring();
    }

    public virtual void StartFiring()
    {
        if (IsFiring) return;
        var gun = Gun;
        if (Aimer != null)
        {
            Aimer.FirePivot = gun?.FirePivot;
            Aimer.StartAiming();
        }
        if (gun != null)
        {
            if (Actor != null) gun.Owner = Actor.Owner;
            gun.SetNextFireTime(DelayBeforeFire);
        }
        FireAnimationActive = true;
        IsFiring = true;
        OnStartFiring?.Invoke();
    }

    public virtual void StopFiring()
    {
        if (!IsFiring) return;
        Aimer?.StopAiming();
        FireAnimationActive = false;
        IsFiring = false;
        OnStopFiring?.Invoke();
    }

    public virtual void UpdateFiring()
    {
        var gun = Gun;
        if (gun == null || !gun.CanFireByAmmo)
        {
            FireAnimationActive = false;
            return;
        }
        FireAnimationActive = true;
        gun.Fire();
    }
}
