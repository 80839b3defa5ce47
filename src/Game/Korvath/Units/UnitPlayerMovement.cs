using DorivIriver.Core;
using Engine.Navigation;

namespace DorivIriver.Korvath;

/// <summary>
/// The player's place and heading on the current stage's move zone. Its position is one number, the progress
/// along the zone; the run animation's root motion gives the distance of each step and the facing its sign,
/// so the character keeps its way while it turns and reverses only once it faces more than 90° off the road.
/// </summary>
public class UnitPlayerMovement : ActorObserver<UnitPlayer>
{
    /// <summary>Each frame the facing moves this × frame time of the way to the wanted facing.</summary>
    public float RotationLerpSpeed = 10f;

    /// <summary>The player's agent on the navigation mesh; warped on teleport.</summary>
    public NavAgent? Agent;

    /// <summary>Position along the current move zone, in the zone's own progress units.</summary>
    public float PathProgress;

    /// <summary>A drag is driving the character.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>Heading toward growing progress.</summary>
    public bool MovingRight { get; private set; }

    /// <summary>The joystick offset last passed to <see cref="Move"/>, pixels; only the sign of x counts.</summary>
    public Vector2 CurrentMoveVectorXZ { get; private set; }

    /// <summary>The facing the character turns toward.</summary>
    public Vector3 RotateDirection { get; private set; }

    /// <summary>The zone's forward at <see cref="PathProgress"/>, flattened (not re-normalised).</summary>
    public Vector3 RoadForward { get; private set; }

    /// <summary>The root motion of the last evaluated frame per second.</summary>
    public Vector3 MoveVelocity
    {
        get
        {
            var anim = Anim;
            float dt = Time.DeltaTime;
            return anim != null && dt > 0f ? anim.AnimDelta / dt : Vector3.Zero;
        }
    }

    /// <summary>The move zone of the current stage.</summary>
    public MoveZone? MoveZone => SignalBus.CurrentStage.Value?.MoveZone;

    public HumanoidPlayerAnimation? Anim => Actor?.GetObserver<UnitPlayerAnimation>()?.Animation;

    UnitTargetFinder? targetFinder => Actor?.GetObserver<UnitTargetFinder>();
    UnitPlayerParkour? parkour => Actor?.GetObserver<UnitPlayerParkour>();
    UnitPlayerGunShooting? gunShooting => Actor?.GetObserver<UnitPlayerGunShooting>();
    UnitPlayerManualGunShooting? manualShooting => Actor?.GetObserver<UnitPlayerManualGunShooting>();
    UnitPlayerDataHolder? dataHolder => Actor?.GetObserver<UnitPlayerDataHolder>();

    Transform body => Actor != null ? Actor.Transform : Transform;

    protected override void OnCreate()
    {
        var anim = Anim;
        if (anim == null) return;
        anim.OnAnimMove = AnimMoveCallback;
        var data = dataHolder?.Data;
        if (data != null) anim.RunSpeed = data.RunSpeedMultiplier;
    }

    /// <summary>Places the player and takes its progress on the current zone from there.</summary>
    public virtual void Teleport(Vector3 position, Quaternion rotation)
    {
        var zone = MoveZone;
        if (zone != null) PathProgress = zone.GetProgressByPosition(position);
        body.Position = position;
        body.Rotation = rotation;
        if (Agent.Exists()) Agent!.Warp(position);
    }

    /// <summary>A frame of a drag: run, heading by the sign of the drag's x.</summary>
    public virtual void Move(Vector2 directionXZ)
    {
        IsMoving = true;
        CurrentMoveVectorXZ = directionXZ;
        var anim = Anim;
        if (anim != null && !anim.IsRunning) anim.IsRunning = true;
    }

    /// <summary>Stands still and picks the nearest target at once.</summary>
    public virtual void Stop()
    {
        IsMoving = false;
        var anim = Anim;
        if (anim != null) anim.IsRunning = false;
        var finder = targetFinder;
        if (finder != null)
        {
            finder.UpdateTargetUnit(true);
            finder.UpdateTargetPart();
        }
    }

    protected override void Update()
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive) return;
        bool trick = parkour?.IsPlaying ?? false;
        if (Agent.Exists())
        {
            Agent!.UpdatePosition = !trick;
            Agent.UpdateUpAxis = !trick;
        }
        var anim = Anim;
        if (anim != null) anim.IsMovingRight = MovingRight;
        if (!trick) UpdateRotation(Time.DeltaTime);
    }

    /// <summary>Turns the character toward the heading (or, standing and firing, toward the target).</summary>
    public void UpdateRotation(float timeDelta)
    {
        var zone = MoveZone;
        if (zone == null) return;
        var forward = zone.GetForwardByProgress(PathProgress);
        forward.Y = 0f;
        RoadForward = forward;

        bool firing = (gunShooting?.IsFiring ?? false) || (manualShooting?.IsFiring ?? false);
        if (IsMoving || !firing)
        {
            MovingRight = ChooseHeading(SignalBus.CurrentStage.Value);
            RotateDirection = RoadForward * (MovingRight ? 1f : -1f);
        }
        else
        {
            var target = targetFinder?.CurrentTargetUnit;
            if (target.Exists())
            {
                var own = body.Position;
                var at = target!.Transform.Position;
                RotateDirection = new Vector3(at.X - own.X, 0f, at.Z - own.Z);
            }
        }

        // A zero direction has no rotation to look along: keep the facing.
        if (RotateDirection.LengthSquared() < 1e-12f) return;
        var wanted = Quat.LookRotation(RotateDirection, Vec.Up);
        body.Rotation = Quat.Slerp(body.Rotation, wanted, RotationLerpSpeed * timeDelta);
    }

    bool ChooseHeading(RaidStage? stage)
    {
        bool right = CurrentMoveVectorXZ.X >= 0f;
        switch (stage)
        {
            case null:
                return MovingRight;
            case { IsAwake: false }:
                // Before the stage wakes the way leads on, whatever the finger says.
                return true;
            case RoadRaidStage road:
                return right ^ road.IsRightLooking;
            case ArenaRaidStage:
                return right;
            case DefenceRaidStage defence:
                return defence.AllEnemiesDead ? right ^ defence.IsRightLooking : MovingRight;
            default:
                return MovingRight;
        }
    }

    /// <summary>The animation's root motion moves the character along the zone; its rotation is ignored.</summary>
    void AnimMoveCallback(Vector3 deltaPos, Quaternion deltaRot)
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive) return;
        var zone = MoveZone;
        if (zone == null) return;
        float distance = deltaPos.Length();
        // The sign follows where the character faces now, not where it wants to face: it keeps its way while it
        // turns and reverses once it has swung more than 90 degrees off the road.
        var facing = body.Forward;
        facing.Y = 0f;
        float sign = Vec.Angle(RoadForward, facing) <= 90f ? 1f : -1f;
        body.Position = zone.MoveAlongPath(ref PathProgress, distance * sign);
    }
}
