namespace DorivIriver.Korvath;

/// <summary>
/// Points the gun's fire pivot exactly at the target every frame while aiming, and turns the visual pivot smoothly
/// after it; when aiming stops it may turn the visual pivot back to its rest pose.
/// </summary>
public class GunAimer : Behaviour
{
    public float AimSmoothSpeed = 10f;
    public bool ResetPivotOnStop;
    public float RotateResetSpeed = 10f;
    /// <summary>The visual pivot.</summary>
    public Transform? RotatePivot;

    public Transform? FirePivot { get; set; }
    public Damagable? CurrentTarget { get; set; }
    /// <summary>With non-zero gravity, aiming solves a ballistic arc.</summary>
    public BulletPhysicsData? BulletPhysics { get; set; }
    public bool IsAiming { get; private set; }
    public Vector3 LookDirection { get; private set; }
    public Vector3 FireDirection { get; private set; }

    Quaternion pivotStartLocalRot = Quaternion.Identity;

    protected override void Start()
    {
        if (RotatePivot != null) pivotStartLocalRot = RotatePivot.LocalRotation;
    }

    protected override void Update()
    {
        if (IsAiming) UpdateAiming();
        else if (ResetPivotOnStop && RotatePivot != null)
            RotatePivot.LocalRotation = Quat.Slerp(RotatePivot.LocalRotation, pivotStartLocalRot, RotateResetSpeed * Time.DeltaTime);
    }

    public virtual void UpdateAiming()
    {
        var target = CurrentTarget;
        if (!target.Exists()) return;
        var point = target!.Position;
        if (BulletPhysics != null) SetAimTarget(point, BulletPhysics);
        else SetAimTarget(point);
    }

    public virtual void StartAiming()
    {
        if (IsAiming) return;
        IsAiming = true;
        LookDirection = FirePivot != null ? FirePivot.Forward : Transform.Forward;
    }

    public virtual void StopAiming() => IsAiming = false;

    /// <summary>Straight aim at a world point.</summary>
    public void SetAimTarget(Vector3 target)
    {
        if (FirePivot == null) return;
        FireDirection = target - FirePivot.Position;
        Turn();
    }

    /// <summary>Ballistic aim: the flatter arc through the point; with no arc in reach nothing changes.</summary>
    public void SetAimTarget(Vector3 target, BulletPhysicsData bulletPhysics)
    {
        if (bulletPhysics.Gravity == 0f)
        {
            SetAimTarget(target);
            return;
        }
        if (FirePivot == null) return;
        if (Korvath.BulletPhysics.CalculateDirectionForTarget(FirePivot.Position, bulletPhysics.StartSpeed, target, bulletPhysics.Gravity, out var s0, out _) == 0)
            return;
        FireDirection = s0;
        Turn();
    }

    void Turn()
    {
        LookDirection = Korvath.BulletPhysics.SlerpVector(LookDirection, FireDirection, AimSmoothSpeed * Time.DeltaTime);
        // The visual pivot first: the fire pivot usually rides on it, and must end up exactly on the target.
        if (RotatePivot != null && LookDirection.LengthSquared() > 1e-12f)
            RotatePivot.Rotation = Quat.LookRotation(LookDirection, Vec.Up);
        if (FirePivot != null && FireDirection.LengthSquared() > 1e-12f)
            FirePivot.Rotation = Quat.LookRotation(FireDirection, Vec.Up);
    }
}
