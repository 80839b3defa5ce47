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
