using System.Collections;
using Core.Extensions;
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// A sweeping gunner: turns to one side of its target, opens fire and sweeps across to the other side while its gun
/// pitches at the target, then reloads and does it again.
/// </summary>
public class UnitMonsterFollowGunShooting : ActorObserver<Unit>
{
    /// <summary>Degrees per second while turning to the start side.</summary>
    public float PrepareRotateSpeed = 100f;
    /// <summary>Degrees per second during the sweep.</summary>
    public float RotateSpeed = 100f;
    /// <summary>Half-width of the fan on each side of the target, degrees.</summary>
    public float AngleFromTarget = 50f;
    public Vector3 TargetOffset = new(0f, 1f, 0f);
    public Gun? Gun;
    /// <summary>Carries the gun and pitches toward the target.</summary>
    public Transform? GunRotatePivot;

    public bool IsFiring { get; private set; }

    RoutineHandle? fireRoutine;
    WaitWhile? waitForTarget;
    WaitSeconds? reloadWait;

    UnitTargetFinder? targetFinder => Actor?.GetObserver<UnitTargetFinder>();
    UnitLookAtTarget? lookAt => Actor?.GetObserver<UnitLookAtTarget>();
    HumanoidMonsterAnimation? anim => Actor?.GetObserver<UnitMonsterAnimation>()?.Animation;

    protected override void OnCreate()
    {
        if (Gun != null && Actor != null) Gun.Owner = Actor.Owner;
    }

    protected override void Update()
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive || IsFiring) return;
        fireRoutine = StartRoutine(GunFollowShooting());
    }

    IEnumerator GunFollowShooting()
    {
        IsFiring = true;
        var gun = Gun;
        gun?.Reload();
        float reload = gun?.Settings?.Data.ReloadDuration ?? 0f;
        if (reloadWait == null || reloadWait.Seconds != reload) reloadWait = Wait.Seconds(reload);
        yield return reloadWait;

        waitForTarget ??= Wait.While(() => !(targetFinder?.CurrentTarget).Exists());
        yield return waitForTarget;

        var look = lookAt;
        CalcDirections(Actor!.Transform.Position, out var startDir, out var finishDir);
        look?.FollowCustomTarget(Transform.Position + startDir, PrepareRotateSpeed);
        while (look != null && MathF.Abs(look.CurrentDelta) >= 5f)
            yield return Wait.EndOfFrame;

        SetShooting(true);
        gun?.Fire();
        look?.FollowCustomTarget(Transform.Position + finishDir, RotateSpeed);

        while (look != null && MathF.Abs(look.CurrentDelta) >= 5f && (targetFinder?.CurrentTarget).Exists())
        {
            yield return Wait.EndOfFrame;
            if (!(targetFinder?.CurrentTarget).Exists()) break;
            PitchGun(look);
            gun?.Fire();
        }

        look?.FollowUnitTarget();
        SetShooting(false);
        IsFiring = false;
    }

    void PitchGun(UnitLookAtTarget look)
    {
        var pivot = GunRotatePivot;
        if (pivot == null || !TryTargetPosition(out var targetPosition)) return;
        var body = look.RotatePivot != null ? look.RotatePivot : (Actor != null ? Actor.Transform : Transform);
        pivot.Rotation = body.Rotation;
        var aim = targetPosition + TargetOffset;
        var to = aim - pivot.Position;
        if (to.LengthSquared() < 1e-12f) return;
        pivot.SetEulerX(Quat.LookRotation(to, Vec.Up).EulerAngles().X);
    }

    /// <summary>The two sides of the fan: the direction to the aim point turned by plus and minus <see cref="AngleFromTarget"/> about the vertical.</summary>
    public void CalcDirections(Vector3 origin, out Vector3 startDir, out Vector3 finishDir)
    {
        var aim = (TryTargetPosition(out var targetPosition) ? targetPosition : origin) + TargetOffset;
        var toTarget = aim - origin;
        startDir = Quat.Euler(0f, AngleFromTarget, 0f).Rotate(toTarget);
        finishDir = Quat.Euler(0f, -AngleFromTarget, 0f).Rotate(toTarget);
    }

    bool TryTargetPosition(out Vector3 position)
    {
        var finder = targetFinder;
        var unit = finder?.CurrentTargetUnit;
        if (unit.Exists()) { position = unit!.Transform.Position; return true; }
        var part = finder?.CurrentTarget;
        position = part.Exists() ? part!.Transform.Position : default;
        return part.Exists();
    }

    void SetShooting(bool on)
    {
        var a = anim;
        if (a != null) a.IsGunShooting = on;
    }

    protected override void OnDead()
    {
        fireRoutine?.Stop();
        fireRoutine = null;
        IsFiring = false;
        SetShooting(false);
    }
}
