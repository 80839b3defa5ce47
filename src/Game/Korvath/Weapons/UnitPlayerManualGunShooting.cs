/*
 * Fires the player's gun between a StartFiring and a StopFiring call, with IsFiring marking the
 * period. StartFiring readies the aimer and the gun; Update then calls UpdateFiring on frames
 * where the unit lives and the aimer has a target.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath;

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
            // A gun that fails Exists becomes plain null, so callers can rely on null checks and
            // the ?. operator.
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
        // Losing the target only skips the frame: IsFiring stays set, and shooting goes on once
        // there is a target again.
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
        // Without ammunition only the animation drops; the period stays open, so a later update
        // fires again once CanFireByAmmo holds.
        if (gun == null || !gun.CanFireByAmmo)
        {
            FireAnimationActive = false;
            return;
        }
        FireAnimationActive = true;
        gun.Fire();
    }
}
