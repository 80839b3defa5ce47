using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// Lobs one grenade from a second gun at the current target part: the throw clip winds up, the grenade leaves the
/// hand after the clip's release delay along the flatter ballistic arc, and the throw layer is dropped when the clip ends.
/// </summary>
public class UnitPlayerGrenadeThrowing : ActorObserver<UnitPlayer>
{
    /// <summary>Launches the grenade; the grenade pickup sets its current bullet.</summary>
    public Gun? GrenadeGun;

    /// <summary>A throw has started and its grenade has not left yet.</summary>
    public bool WaitForThrow { get; private set; }

    // the throw's two waits on one timer made with the component: a routine per throw is garbage each time
    readonly FrameTimer throwTimer;
    bool released;
    float throwDelay, throwDuration;

    public UnitPlayerGrenadeThrowing() => throwTimer = new FrameTimer(this, Throwing);

    UnitTargetFinder? targetFinder => Actor?.GetObserver<UnitTargetFinder>();

    public HumanoidPlayerAnimation? Anim => Actor?.GetObserver<UnitPlayerAnimation>()?.Animation;

    public bool CanFire => GrenadeGun.Exists() && GrenadeGun!.CanFire && targetFinder?.CurrentTargetUnit != null;

    protected override void OnCreate()
    {
        if (GrenadeGun.Exists() && Actor != null) GrenadeGun!.Owner = Actor.Owner;
    }

    public void Throw()
    {
        if (!CanFire) return;
        if (WaitForThrow)
        {
            // A second throw during the wind-up releases the pending grenade at once.
            Abort();
            ThrowImmidieate();
        }
        WaitForThrow = true;
        throwTimer.Stop();
        if (!throwTimer.CanStart()) return;
        var anim = Anim;
        throwDelay = anim != null ? anim.throwDelay : 0f;
        throwDuration = anim != null ? anim.ThrowDuration : 0f;
        if (anim != null)
        {
            anim.ThrowLayerWeight = 1f;
            anim.Throw();
        }
        released = false;
        throwTimer.Seconds(Math.Max(0f, throwDelay));
    }

    // the grenade leaves the hand after the clip's delay; the layer drops when the clip ends
    void Throwing()
    {
        if (!released)
        {
            released = true;
            ThrowImmidieate();
            throwTimer.Seconds(Math.Max(0f, throwDuration - throwDelay));
            return;
        }
        Abort();
    }

    /// <summary>Aims and fires now; the gun fires along its last direction when no arc reaches the target.</summary>
    public void ThrowImmidieate()
    {
        AimToBoss();
        if (GrenadeGun.Exists()) GrenadeGun!.Fire();
        WaitForThrow = false;
    }

    void AimToBoss()
    {
        var finder = targetFinder;
        var gun = GrenadeGun;
        if (finder == null || !gun.Exists()) return;
        finder.UpdateTargetUnit(true);
        finder.UpdateTargetPart();
        var unit = finder.CurrentTargetUnit;
        var part = finder.CurrentTarget;
        if (!unit.Exists() || !unit!.IsAlive || !part.Exists()) return;
        var bullet = gun!.CurrentBullet;
        if (bullet == null) return;
        var pivot = gun.FirePivot != null ? gun.FirePivot : gun.Transform;
        var physics = bullet.Data.PhysicsData;
        if (BulletPhysics.CalculateDirectionForTarget(pivot.Position, physics.StartSpeed, part!.Transform.Position, physics.Gravity, out var s0, out _) == 0)
            return;
        if (s0.LengthSquared() < 1e-12f) return;
        var up = MathF.Abs(Vector3.Normalize(s0).Y) > 0.999f ? Vec.Forward : Vec.Up;
        pivot.Rotation = Quat.LookRotation(s0, up);
    }

    /// <summary>Drops the throw layer and forgets the running throw.</summary>
    public void Abort()
    {
        var anim = Anim;
        if (anim != null) anim.ThrowLayerWeight = 0f;
        throwTimer.Stop();
    }
}
