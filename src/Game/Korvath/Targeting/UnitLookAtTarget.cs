using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// Turns a pivot of a unit horizontally toward its target unit, or toward a point given by an attack phase,
/// and reports the angle still to go.
/// </summary>
public class UnitLookAtTarget : ActorObserver<Unit>
{
    public Transform? RotatePivot;
    /// <summary>Degrees per second while following the target unit.</summary>
    public float RotationSpeed;

    public bool IsFollowingUnitTarget { get; private set; } = true;
    public float CurrentRotationSpeed { get; private set; }
    public Vector3 CurrentRotationTarget { get; private set; }
    /// <summary>Signed degrees from the pivot's forward to the point, about the world up.</summary>
    public float CurrentDelta { get; private set; }

    UnitTargetFinder? targetFinder => Actor?.GetObserver<UnitTargetFinder>();

    Transform pivot => RotatePivot.Exists() ? RotatePivot! : Actor != null ? Actor.Transform : Transform;

    protected override void Update()
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive) return;
        if (IsFollowingUnitTarget)
        {
            var target = targetFinder?.CurrentTargetUnit;
            if (!target.Exists()) return;
            CurrentRotationSpeed = RotationSpeed;
            CurrentRotationTarget = target!.Transform.Position;
        }
        RotateTowards(Time.DeltaTime);
    }

    public void FollowCustomTarget(Vector3 target, float rotationSpeed)
    {
        IsFollowingUnitTarget = false;
        CurrentRotationTarget = target;
        CurrentRotationSpeed = rotationSpeed;
        CurrentDelta = CalcAngle();
    }

    public void FollowUnitTarget()
    {
        IsFollowingUnitTarget = true;
        CurrentDelta = CalcAngle();
    }

    /// <summary>Turns the pivot toward the point by at most this frame's share of the speed.</summary>
    public void RotateTowards(float timeDelta)
    {
        var p = pivot;
        var d = FlatDirection(p);
        var forward = Vec.RotateTowards(p.Forward, d, CurrentRotationSpeed * MathF.PI / 180f * timeDelta, 0f);
        if (forward.LengthSquared() > 1e-12f) p.Rotation = Quat.LookRotation(forward, Vec.Up);
        CurrentDelta = CalcAngle();
    }

    float CalcAngle()
    {
        var p = pivot;
        return Vec.SignedAngle(p.Forward, FlatDirection(p), Vec.Up);
    }

    Vector3 FlatDirection(Transform p)
    {
        var d = (CurrentRotationTarget - p.Position).Normalized();
        d.Y = 0f;
        return d;
    }
}
