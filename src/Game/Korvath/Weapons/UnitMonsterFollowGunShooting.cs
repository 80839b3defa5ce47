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

    // A volley is a step machine on a timer rather than a routine: gunners fire volley after volley all fight long.
    enum Volley { None, Reloading, Target, Turning, Sweeping }
    Volley volley;
    readonly FrameTimer timer;
    // made with the component as the level loads, not at its first use in a fight
    public UnitMonsterFollowGunShooting() => timer = new FrameTimer(this, Resume);
    Gun? volleyGun;
    UnitLookAtTarget? volleyLook;
    Vector3 finishDir;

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
        if (timer.CanStart()) BeginVolley();
    }

    void BeginVolley()
    {
        IsFiring = true;
        var gun = volleyGun = Gun;
        gun?.Reload();
        volley = Volley.Reloading;
        timer.Seconds(gun?.Settings?.Data.ReloadDuration ?? 0f);
    }

    void Resume()
    {
        switch (volley)
        {
            case Volley.Reloading:
            case Volley.Target: AwaitTarget(); break;
            case Volley.Turning: TurnToStart(); break;
            case Volley.Sweeping:
                if (!(targetFinder?.CurrentTarget).Exists()) { Finish(); break; }
                PitchGun(volleyLook!);
                volleyGun?.Fire();
                Sweep();
                break;
        }
    }

    void AwaitTarget()
    {
        if (!(targetFinder?.CurrentTarget).Exists())
        {
            volley = Volley.Target;
            timer.NextFrame();
            return;
        }
        var look = volleyLook = lookAt;
        CalcDirections(Actor!.Transform.Position, out var startDir, out finishDir);
        look?.FollowCustomTarget(Transform.Position + startDir, PrepareRotateSpeed);
        TurnToStart();
    }

    void TurnToStart()
    {
        var look = volleyLook;
        if (look != null && MathF.Abs(look.CurrentDelta) >= 5f)
        {
            volley = Volley.Turning;
            timer.EndOfFrame();
            return;
        }
        SetShooting(true);
        volleyGun?.Fire();
        look?.FollowCustomTarget(Transform.Position + finishDir, RotateSpeed);
        Sweep();
    }

    void Sweep()
    {
        var look = volleyLook;
        if (look != null && MathF.Abs(look.CurrentDelta) >= 5f && (targetFinder?.CurrentTarget).Exists())
        {
            volley = Volley.Sweeping;
            timer.EndOfFrame();
            return;
        }
        Finish();
    }

    void Finish()
    {
        volley = Volley.None;
        volleyLook?.FollowUnitTarget();
        volleyLook = null;
        volleyGun = null;
        SetShooting(false);
        IsFiring = false;
    }

    protected override void OnDisable()
    {
        // the volley stops with the object, as a routine would, and leaves the gunner as it stood
        if (!SceneObject.ActiveInHierarchy) timer.Stop();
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
        timer.Stop();
        volley = Volley.None;
        IsFiring = false;
        SetShooting(false);
    }
}
