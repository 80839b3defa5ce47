/*
 * Runs the boss's laser attack as a routine that OnAttackBegin starts and OnAttackStop can cut
 * short. CalcDirections fixes both ends of the sweep, UnitLookAtTarget turns the body to each in
 * turn, and the routine watches CurrentDelta to see when a turn is done. During the second turn
 * the guns are re-aimed every frame.
 */
using System.Collections;
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>The sweep of the boss's laser attack.</summary>
public class BossLaserSettings
{
    public string Name = "";
    public Template<LaserBeam>? LaserPrefab;
    public LaserData LaserData = new();
    /// <summary>Degrees per second toward the sweep start.</summary>
    public float PrepareRotateSpeed = 30f;
    /// <summary>Degrees per second during the sweep.</summary>
    public float RotateSpeed = 10f;
    /// <summary>Half-width of the sweep around the target direction, degrees.</summary>
    public float AngleFromTarget = 45f;

    /// <summary>
    /// Seconds for turning out to one side and sweeping back across both halves: with the defaults
    /// 45 / 30 + 90 / 10 = 10.5. The wait after the sweep is not counted.
    /// </summary>
    public float expectedDuration => MathF.Abs(AngleFromTarget / PrepareRotateSpeed) + MathF.Abs(2f * AngleFromTarget / RotateSpeed);
}

/// <summary>
/// The boss turns to one side of its target, switches its beams on and sweeps across to the other side with them, the
/// beams following its body and staying at the target's height.
/// </summary>
public class BossLaserPhase : UnitAttackPhase
{
    /// <summary>Below this many degrees left to turn, a turn counts as done.</summary>
    public const float ArriveAngle = 5f;

    public List<LaserGun> LaserGuns = new();
    public BossLaserSettings Settings = new();
    public Vector3 TargetOffset = new(0f, 1f, 0f);

    RoutineHandle? laserRoutine;

    UnitLookAtTarget? bossMove => HostUnit?.GetObserver<UnitLookAtTarget>();
    HumanoidMonsterAnimation? bossAnim => BossModules.Anim(HostUnit);

    protected override void OnAttackBegin()
    {
        StopRoutine(laserRoutine);
        laserRoutine = StartRoutine(LaserHitting());
    }

    protected override void OnAttackStop()
    {
        // Stopping the routine skips its own ending, so SwitchOff has to turn off the beams, the
        // custom look target and the animation flag.
        StopRoutine(laserRoutine);
        laserRoutine = null;
        SwitchOff();
    }

    void SwitchOff()
    {
        foreach (var gun in LaserGuns) if (gun.Exists()) gun.Deactivate();
        bossMove?.FollowUnitTarget();
        var anim = bossAnim;
        if (anim != null) anim.IsLaserAttacking = false;
    }

    Vector3 AimPoint => (TargetUnit.Exists() ? TargetUnit!.Transform.Position : Transform.Position) + TargetOffset;

    public void CalcDirections(Vector3 origin, out Vector3 startDir, out Vector3 finishDir)
    {
        var d = AimPoint - origin;
        float angle = Settings.AngleFromTarget;
        // Turning about the vertical axis keeps the height and length of d; with 45 degrees each
        // way the two directions lie 90 degrees apart horizontally.
        startDir = Vector3.Transform(d, Quat.Euler(0f, angle, 0f));
        finishDir = Vector3.Transform(d, Quat.Euler(0f, -angle, 0f));
    }

    IEnumerator LaserHitting()
    {
        var settings = Settings;
        var move = bossMove;
        var origin = HostUnit.Exists() ? HostUnit!.Transform.Position : Transform.Position;
        // Worked out once, so a target that moves later does not shift the ends of the sweep; only
        // the pitch below follows it.
        CalcDirections(origin, out var startDir, out var finishDir);
        move?.FollowCustomTarget(Transform.Position + startDir, settings.PrepareRotateSpeed);

        while (move != null && MathF.Abs(move.CurrentDelta) >= ArriveAngle) yield return Wait.EndOfFrame;

        var anim = bossAnim;
        if (anim != null) anim.IsLaserAttacking = true;
        var startRotation = Quat.LookRotation(startDir, Vec.Up);
        foreach (var gun in LaserGuns)
        {
            if (!gun.Exists()) continue;
            gun.LaserPrefab = settings.LaserPrefab;
            gun.LaserData = settings.LaserData;
            gun.Activate();
            // The first turn may end almost 5 degrees short, so the beams are set to the exact
            // start direction rather than the body's.
            gun.Transform.Rotation = startRotation;
        }
        move?.FollowCustomTarget(Transform.Position + finishDir, settings.RotateSpeed);

        while (move != null && MathF.Abs(move.CurrentDelta) >= ArriveAngle)
        {
            var pivot = move.RotatePivot != null ? move.RotatePivot : move.Transform;
            var body = pivot.Rotation;
            float pitch = 0f;
            if (LaserGuns.Count > 0 && LaserGuns[0].Exists())
            {
                var look = AimPoint - LaserGuns[0].Transform.Position;
                // A gun practically at the aim point gives no usable direction, so the pitch stays
                // 0.
                if (look.LengthSquared() > 1e-8f) pitch = Quat.EulerAngles(Quat.LookRotation(look, Vec.Up)).X;
            }
            // The heading comes from the body and the pitch from the first gun's view of the
            // target; all guns share the result.
            var aimed = body * Quat.Euler(pitch, 0f, 0f);
            foreach (var gun in LaserGuns)
                if (gun.Exists()) gun.Transform.Rotation = aimed;
            yield return Wait.EndOfFrame;
        }

        foreach (var gun in LaserGuns) if (gun.Exists()) gun.Deactivate();
        move?.FollowUnitTarget();
        if (anim != null) anim.IsLaserAttacking = false;
        yield return Wait.Seconds((anim?.LaserFinishDuration ?? 0f) + 0.2f);
        // Cleared before StopAttack, so an OnAttackStop reached from there does not try to stop
        // the routine it is running in.
        laserRoutine = null;
        StopAttack();
    }
}
