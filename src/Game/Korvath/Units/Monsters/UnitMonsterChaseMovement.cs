using DorivIriver.Core;
using Engine.Physics;

namespace DorivIriver.Korvath;

/// <summary>
/// Runs a melee monster at its target over the navigation mesh, stepping by the running animation's root motion, and
/// freezes it for good once it is within <see cref="StopDistance"/>.
/// </summary>
public class UnitMonsterChaseMovement : ActorObserver<UnitMonster>
{
    public RigidBody? RigBody;
    /// <summary>World distance per unit of root-motion distance.</summary>
    public float RunMultiplier = 2f;
    public float DelayBeforeMove;
    /// <summary>Seconds between destination updates while chasing.</summary>
    public float PathRefreshRate = 1f;
    /// <summary>Arrival distance to the target unit.</summary>
    public float StopDistance = 3f;
    /// <summary>
    /// Root-motion distance per second used when the model relays no root motion (a model without its clips); the step
    /// is then taken once per frame from this speed.
    /// </summary>
    public float FallbackRootMotionSpeed = 1.75f;

    public bool IsMoving { get; private set; }
    public bool ReachTarget { get; private set; }

    // The chase waits on a timer rather than a routine: monsters respawn and chase all through a fight.
    readonly FrameTimer moveTimer;
    // made with the component as the level loads, not at its first use in a fight
    public UnitMonsterChaseMovement() => moveTimer = new FrameTimer(this, ChaseStep);
    Action<Vector3, Quaternion>? onAnimMove;
    bool rootMotionRelayed;
    RigidbodyConstraints bodyConstraints;

    UnitTargetFinder? targetFinder => Actor?.GetObserver<UnitTargetFinder>();
    HumanoidMonsterAnimation? Anim => Actor?.GetObserver<UnitMonsterAnimation>()?.Animation;
    UnitPathFinder? pathFinder => Actor?.GetObserver<UnitPathFinder>();

    public float DistanceToTarget => targetFinder?.DistanceToTarget ?? 0f;

    protected override void OnCreate()
    {
        var agent = pathFinder?.NavAgent;
        if (agent != null)
        {
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
        }
        if (RigBody != null) bodyConstraints = RigBody.Constraints;
        onAnimMove ??= OnAnimMove;
        var anim = Anim;
        if (anim != null)
        {
            anim.OnAnimMove = onAnimMove;
            rootMotionRelayed = anim.OnAnimMove != null;
        }
    }

    protected override void OnRespawn()
    {
        // Arrival lasts one life: a new life chases again, with the body as it was made.
        ReachTarget = false;
        IsMoving = false;
        if (RigBody != null) RigBody.Constraints = bodyConstraints;
        moveTimer.Stop();
        if (SceneObject.ActiveInHierarchy) moveTimer.Seconds(DelayBeforeMove);
    }

    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) moveTimer.Stop();
    }

    /// <summary>After the start delay, and then every <see cref="PathRefreshRate"/> seconds: run at the target's position of now.</summary>
    void ChaseStep()
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive) return;
        if (ReachTarget)
        {
            moveTimer.NextFrame();
            return;
        }
        IsMoving = true;
        var anim = Anim;
        if (anim != null) anim.IsRunning = true;
        var target = targetFinder?.CurrentTargetUnit;
        if (target.Exists()) pathFinder?.SetTarget(target!.Transform.Position);
        moveTimer.Seconds(PathRefreshRate);
    }

    protected override void Update()
    {
        // A monster that is not running stands in the crowd's way: the others pass around it.
        var agent = pathFinder?.NavAgent;
        var unit = Actor;
        if (agent != null) agent.IsStopped = unit == null || !unit.IsAlive || !IsMoving;
        // Without a root-motion relay the run is a plain speed.
        if (!rootMotionRelayed) OnAnimMove(Vec.Forward * (FallbackRootMotionSpeed * Time.DeltaTime), Quaternion.Identity);
    }

    void OnAnimMove(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        var unit = Actor;
        var finder = pathFinder;
        if (unit == null || !unit.IsAlive || !IsMoving || finder == null) return;
        var steer = finder.RefreshPathFinding();
        var dir = steer - unit.Transform.Position;
        dir.Y = 0f;
        if (dir.Length() <= 0.01f) return;
        dir = Vector3.Normalize(dir);
        float step = RunMultiplier * deltaPosition.Length();
        var agent = finder.NavAgent;
        if (agent != null)
        {
            // The crowd turned the way to keep clear of the others: run where it says, as fast as it allows.
            float planned = agent.Speed;
            // the crowd plans with the speed the run clip really gives
            if (step > 0f && Time.DeltaTime > 0f) agent.Speed = step / Time.DeltaTime;
            if (agent.IsAvoiding)
            {
                var avoid = agent.AvoidanceVelocity;
                float speed = avoid.Length();
                if (speed <= 1e-3f || planned <= 0f) return;
                dir = avoid / speed;
                step *= MathF.Min(1f, speed / planned);
            }
        }
        // The turn rate grows with the time since play began: after the first second the monster faces its way at once.
        unit.Transform.Rotation = Quat.Slerp(unit.Transform.Rotation, Quat.LookRotation(dir, Vec.Up), Time.GameTime);
        var basePosition = RigBody != null ? RigBody.Position : unit.Transform.Position;
        var next = basePosition + dir * step;
        float height = agent != null ? agent.NextPosition.Y : next.Y;
        unit.Transform.Position = new Vector3(next.X, height, next.Z);
        // the crowd sees the monster where it now stands
        if (agent != null) agent.NextPosition = new Vector3(next.X, height, next.Z);
    }

    protected override void FixedUpdate()
    {
        var unit = Actor;
        if (unit == null) return;
        var agent = pathFinder?.NavAgent;
        if (agent != null)
        {
            var p = unit.Transform.Position;
            agent.NextPosition = new Vector3(p.X, agent.NextPosition.Y, p.Z);
        }
        if (unit.IsAlive && !ReachTarget && DistanceToTarget <= StopDistance)
        {
            if (RigBody != null)
            {
                RigBody.Velocity = Vector3.Zero;
                RigBody.Constraints = RigidbodyConstraints.FreezeAll;
            }
            IsMoving = false;
            ReachTarget = true;
            var anim = Anim;
            if (anim != null) anim.IsRunning = false;
        }
    }
}
