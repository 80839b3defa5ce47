/*
 * Runs the laser attack as steps that re-arm one timer: each step checks how far the body still
 * has to turn, then either waits for the end of the frame or moves on. Resume picks the step to
 * continue from the sweep state, from turning through sweeping to a closing wait that stops the
 * attack. The guns never turn the boss; its look module does, and the beams copy the body's
 * rotation. Stopping early takes the same clean-up path, so beams and animation are switched off
 * there too.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath;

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

    // The attack is a step machine on a timer rather than a routine: the boss attacks again and again in a fight.
    enum Sweep { None, Turning, Sweeping, Finishing }
    /// <summary>
    /// The step the timer's next call continues with; None makes a call do nothing.
    /// </summary>
    Sweep sweep;
    readonly FrameTimer timer;
    // made with the component as the level loads, not at its first use in a fight
    public BossLaserPhase() => timer = new FrameTimer(this, Resume);
    UnitLookAtTarget? sweepMove;
    HumanoidMonsterAnimation? sweepAnim;
    /// <summary>
    /// Taken as the attack starts, so assigning another Settings object midway only affects the
    /// next attack.
    /// </summary>
    BossLaserSettings? sweepSettings;
    Vector3 startDir, finishDir;

    UnitLookAtTarget? bossMove => HostUnit?.GetObserver<UnitLookAtTarget>();
    HumanoidMonsterAnimation? bossAnim => BossModules.Anim(HostUnit);

    protected override void OnAttackBegin()
    {
        StopSweep();
        if (timer.CanStart()) LaserHitting();
    }

    protected override void OnAttackStop()
    {
        StopSweep();
        SwitchOff();
    }

    void StopSweep()
    {
        timer.Stop();
        sweep = Sweep.None;
        sweepMove = null;
        sweepAnim = null;
    }

    protected override void OnDisable()
    {
        // Only an inactive object stops the timer here; disabling just this component does not.
        if (!SceneObject.ActiveInHierarchy) timer.Stop();
    }

    void SwitchOff()
    {
        foreach (var gun in LaserGuns) if (gun.Exists()) gun.Deactivate();
        // Asks the host for its look module again, since StopSweep has already cleared sweepMove.
        bossMove?.FollowUnitTarget();
        var anim = bossAnim;
        if (anim != null) anim.IsLaserAttacking = false;
    }

    Vector3 AimPoint => (TargetUnit.Exists() ? TargetUnit!.Transform.Position : Transform.Position) + TargetOffset;

    /// <summary>
    /// Both directions are fixed once per attack, so a target that moves later does not shift the
    /// arc. With AngleFromTarget 45 they lie at +45 and -45 degrees of yaw around the target, a 90
    /// degree sweep.
    /// </summary>
    public void CalcDirections(Vector3 origin, out Vector3 startDir, out Vector3 finishDir)
    {
        var d = AimPoint - origin;
        float angle = Settings.AngleFromTarget;
        startDir = Vector3.Transform(d, Quat.Euler(0f, angle, 0f));
        finishDir = Vector3.Transform(d, Quat.Euler(0f, -angle, 0f));
    }

    void LaserHitting()
    {
        var settings = sweepSettings = Settings;
        var move = sweepMove = bossMove;
        var origin = HostUnit.Exists() ? HostUnit!.Transform.Position : Transform.Position;
        CalcDirections(origin, out startDir, out finishDir);
        move?.FollowCustomTarget(Transform.Position + startDir, settings.PrepareRotateSpeed);
        TurnToStart();
    }

    void Resume()
    {
        switch (sweep)
        {
            case Sweep.Turning: TurnToStart(); break;
            case Sweep.Sweeping: SweepStep(); break;
            case Sweep.Finishing:
                sweep = Sweep.None;
                sweepMove = null;
                sweepAnim = null;
                StopAttack();
                break;
        }
    }

    void TurnToStart()
    {
        var move = sweepMove;
        // Without a look module there is nothing to wait for, and the turn counts as done at once.
        if (move != null && MathF.Abs(move.CurrentDelta) >= ArriveAngle)
        {
            sweep = Sweep.Turning;
            timer.EndOfFrame();
            return;
        }
        var settings = sweepSettings!;
        var anim = sweepAnim = bossAnim;
        if (anim != null) anim.IsLaserAttacking = true;
        var startRotation = Quat.LookRotation(startDir, Vec.Up);
        foreach (var gun in LaserGuns)
        {
            if (!gun.Exists()) continue;
            gun.LaserPrefab = settings.LaserPrefab;
            gun.LaserData = settings.LaserData;
            gun.Activate();
            gun.Transform.Rotation = startRotation;
        }
        move?.FollowCustomTarget(Transform.Position + finishDir, settings.RotateSpeed);
        // Runs in the same call, so CurrentDelta must already reflect the finish direction just
        // given; a stale small value would end the sweep before it began.
        SweepStep();
    }

    void SweepStep()
    {
        var move = sweepMove;
        if (move != null && MathF.Abs(move.CurrentDelta) >= ArriveAngle)
        {
            var pivot = move.RotatePivot != null ? move.RotatePivot : move.Transform;
            var body = pivot.Rotation;
            float pitch = 0f;
            if (LaserGuns.Count > 0 && LaserGuns[0].Exists())
            {
                // Yaw comes from the body, but pitch is measured anew each frame from the first
                // gun to the target and shared by all guns. It stays 0 when that gun is missing or
                // sits on the aim point, where no direction exists.
                var look = AimPoint - LaserGuns[0].Transform.Position;
                if (look.LengthSquared() > 1e-8f) pitch = Quat.EulerAngles(Quat.LookRotation(look, Vec.Up)).X;
            }
            var aimed = body * Quat.Euler(pitch, 0f, 0f);
            foreach (var gun in LaserGuns)
                if (gun.Exists()) gun.Transform.Rotation = aimed;
            sweep = Sweep.Sweeping;
            timer.EndOfFrame();
            return;
        }

        foreach (var gun in LaserGuns) if (gun.Exists()) gun.Deactivate();
        move?.FollowUnitTarget();
        var anim = sweepAnim;
        if (anim != null) anim.IsLaserAttacking = false;
        sweep = Sweep.Finishing;
        // The phase stays active while the finishing animation plays, plus 0.2 seconds; with no
        // animation the wait is just 0.2.
        timer.Seconds((anim?.LaserFinishDuration ?? 0f) + 0.2f);
    }
}
