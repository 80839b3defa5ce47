/*
 * Publishes the gun's bullet count on SignalBus every update, then runs the inherited shooting
 * step unless a parkour move is playing.
 */
namespace DorivIriver.Korvath;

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
        // Comes after the ammunition is published, so the count stays current while a parkour move
        // holds back the shooting step.
        if (parkour is { IsPlaying: true }) return;
        UpdateShooting();
    }

    public override void UpdateFiring()
    {
        var a = anim;
        // Full weight needs both a gun handler that may fire on the move and a moving player;
        // standing still gives 0.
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
