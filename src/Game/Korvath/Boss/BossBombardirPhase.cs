/*
 * Beginning the phase subscribes to the gun's reload signals and picks a ground point; from then
 * on each Update solves a ballistic arc to that point and tries to fire. A shot counts only when
 * the gun returns bullets, and then a marker is tied to the first of them and a new point may be
 * picked. When the gun starts a reload, the phase stops itself, unsubscribes and lets the body
 * follow the unit's target again.
 */
namespace DorivIriver.Korvath;

/// <summary>
/// The boss lobs ballistic shells at ground points around the target's distance and direction, a marker on each point
/// until its shell lands; the phase ends when the launcher begins a timed reload.
/// </summary>
public class BossBombardirPhase : UnitAttackPhase
{
    public Gun? Gun;
    public Template<BombMarker>? MarkerPrefab;
    public bool NewTargetEachShoot = true;
    /// <summary>Degrees per second.</summary>
    public float AttackRotationSpeed = 20f;
    /// <summary>Full width of the cone of points, degrees.</summary>
    public float AngleRange = 90f;
    public Vector3 TargetOffset = new(0f, 1f, 0f);
    public float MaxShootRandomOffset = 1f;

    public Vector3 AttackTarget { get; private set; }

    public override bool CanBegin
    {
        // Readiness is read from the gun alone: a missing gun counts as ready, a reloading one
        // does not.
        get => !(Gun.Exists() && Gun!.IsReloading);
        set => base.CanBegin = value;
    }

    public bool CanFire => Gun.Exists() && Gun!.CanFire;

    HumanoidMonsterAnimation? Anim => BossModules.Anim(HostUnit);
    UnitLookAtTarget? moveModule => HostUnit?.GetObserver<UnitLookAtTarget>();

    // made with the phase, not at its first volley
    readonly Action onReloadStarted, onReloadFinished;

    public BossBombardirPhase()
    {
        onReloadStarted = ReloadStarted;
        onReloadFinished = ReloadFinished;
    }

    protected override void OnAttackBegin()
    {
        var gun = Gun;
        var anim = Anim;
        if (gun.Exists())
        {
            if (anim != null && gun!.Settings != null) anim.SetThrowAttackDuration(gun.Settings.Data.Cooldown);
            if (HostUnit != null) gun!.Owner = HostUnit.Owner;
            gun!.SetNextFireTime(anim?.ThrowAttackDelay ?? 0f);
            // Removed before being added, so a gun that still holds these handlers does not call
            // them twice.
            gun.OnReloadStarted.Remove(onReloadStarted);
            gun.OnReloadFinished.Remove(onReloadFinished);
            gun.OnReloadStarted.Add(onReloadStarted);
            gun.OnReloadFinished.Add(onReloadFinished);
        }
        if (anim != null) anim.IsBombarerAttacking = true;
        // BeginAttack has already set IsActive; without that, AimToRandomTarget would return with
        // no new point.
        AimToRandomTarget();
    }

    protected override void OnAttackStop()
    {
        if (Gun.Exists())
        {
            Gun!.OnReloadStarted.Remove(onReloadStarted);
            Gun!.OnReloadFinished.Remove(onReloadFinished);
        }
        var anim = Anim;
        if (anim != null) anim.IsBombarerAttacking = false;
        moveModule?.FollowUnitTarget();
    }

    void ReloadStarted()
    {
        if (IsActive) StopAttack();
    }

    void ReloadFinished() { }

    protected override void Update()
    {
        if (IsActive) UpdateFiring();
    }

    void UpdateFiring()
    {
        var gun = Gun;
        if (!gun.Exists() || gun!.CurrentBullet == null) return;
        var scatter = new Vector3(Rng.Value, 0f, Rng.Value) * MaxShootRandomOffset;
        var aim = AttackTarget + scatter;
        var pivot = gun.FirePivot != null ? gun.FirePivot : gun.Transform;
        var physics = gun.CurrentBullet.Data.PhysicsData;
        int solutions = BulletPhysics.CalculateDirectionForTarget(pivot.Position, physics.StartSpeed, aim + TargetOffset, physics.Gravity, out var s0, out _);
        // No arc reaches the point at this start speed, so nothing is fired and the next frame
        // tries again with fresh scatter.
        if (solutions == 0) return;
        gun.Transform.Rotation = Quat.LookRotation(s0, Vec.Up);
        var fired = gun.Fire();
        if (fired == null || fired.Count == 0) return;
        if (MarkerPrefab != null)
        {
            // Placed at the scattered point without TargetOffset, which shifts only the end of the
            // arc.
            MarkerPrefab.Instantiate(aim, Quaternion.Identity, Gun.BulletParent).Watch(fired[0]);
        }
        if (NewTargetEachShoot) AimToRandomTarget();
    }

    void AimToRandomTarget()
    {
        if (!IsActive) return;
        AttackTarget = GenerateAttackTarget();
        moveModule?.FollowCustomTarget(AttackTarget, AttackRotationSpeed);
    }

    /// <summary>
    /// Turns the flattened vector to the target by a random yaw, which keeps its length: with
    /// AngleRange 90 and a target 10 away, the point lies 10 away and up to 45 degrees to either
    /// side. Without a target it is the phase's own position at map height.
    /// </summary>
    public Vector3 GenerateAttackTarget()
    {
        var own = Transform.Position;
        var target = TargetUnit.Exists() ? TargetUnit!.Transform.Position : own;
        var v = target - own;
        v.Y = 0f;
        float angle = Rng.Range(-AngleRange * 0.5f, AngleRange * 0.5f);
        var p = own + Vector3.Transform(v, Quat.Euler(0f, angle, 0f));
        return new Vector3(p.X, MapHelper.GetHeightAtPos(p), p.Z);
    }
}
