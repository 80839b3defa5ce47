using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>
/// Places its object behind a followed point, looking horizontally toward a look pivot, at the distance and
/// elevation of the current <see cref="CameraData"/>, with motion prediction and smoothing. A new record takes
/// effect smoothly. The rendering camera is best a child of this object, so a shake of it is not smoothed away.
/// </summary>
public class ThirdPersonOrbitCamera : Behaviour
{
    public bool IsMoving { get; private set; } = true;
    public Camera? Cam;
    public CameraFollowTarget? FollowTarget;
    public CameraLookData LookData = new();
    public ThirdPersonCameraSettings? CamSettings;
    /// <summary>An offset along the camera's own axes.</summary>
    public Vector3 LocalOffset { get; set; }

    CameraData data = new();
    Vector3 posSmoothVelocity;

    public CameraData Data
    {
        get => data;
        set
        {
            if (value == null) { Log.Warning($"ThirdPersonOrbitCamera on '{Name}': a camera record cannot be empty; the current one stays."); return; }
            data = value;
        }
    }

    public float TargetHeightY => data.Distance * MathF.Sin(data.Angle * Mathf.Deg2Rad);
    public float TargetDistXZ => data.Distance * MathF.Cos(data.Angle * Mathf.Deg2Rad);

    protected override void Awake()
    {
        if (CamSettings?.Data != null) data = CamSettings.Data;
        if (!Cam.Exists()) Cam = GetComponentInChildren<Camera>();
    }

    public void StartMovement() => IsMoving = true;
    public void StopMovement() => IsMoving = false;

    /// <summary>The horizontal direction from the follow target to the look pivot (zero when one is straight above the other).</summary>
    public Vector3 GetForward()
    {
        var mode = LookData?.Mode ?? CameraLookMode.Tranform;
        if (mode != CameraLookMode.Tranform)
            throw new ArgumentOutOfRangeException(nameof(CameraLookData.Mode), mode, "The orbit camera can only look at a transform.");
        var pivot = LookData?.LookPivot;
        if (!pivot.Exists() || !FollowTarget.Exists()) return Vector3.Zero;
        var v = pivot.Position - FollowTarget.Position;
        v.Y = 0f;
        return v.Normalized();
    }

    /// <summary>The follow target's predicted displacement, weighted along the camera's axes.</summary>
    public Vector3 GetExtrapolation()
    {
        if (!FollowTarget.Exists()) return Vector3.Zero;
        var p = FollowTarget.PredictionOffset(data.ExtrapolateTime);
        var local = Transform.InverseTransformDirection(p) * data.ExtrapolationFactor;
        return Transform.TransformDirection(local);
    }

    /// <summary><see cref="LocalOffset"/> in world axes plus the record's world offset.</summary>
    public Vector3 GetOffset() => Transform.TransformDirection(LocalOffset) + data.Offset;

    protected override void LateUpdate() => UpdateMovement(smooth: true);

    /// <summary>Puts the camera at its wanted pose at once, without smoothing (a cut).</summary>
    public void SnapToTarget()
    {
        posSmoothVelocity = Vector3.Zero;
        UpdateMovement(smooth: false);
    }

    void UpdateMovement(bool smooth)
    {
        if (!FollowTarget.Exists() || !IsMoving) return;
        var f = Quat.AngleAxis(data.LookHorizontalOffset, Vec.Up).Rotate(GetForward());
        var targetRotation = Quat.LookRotation(f, Vec.Up)
            * Quat.AngleAxis(data.LocalHorizontalAngleOffset, Vec.Up)
            * Quat.AngleAxis(data.LocalVerticalAngleOffset, Vec.Right);
        float dt = Time.DeltaTime;
        Transform.Rotation = smooth ? Quat.Slerp(Transform.Rotation, targetRotation, data.RotationSmoothSpeed * dt) : targetRotation;

        // The position uses the rotation just set (extrapolation and local offset are in camera axes).
        var targetPosition = FollowTarget.Position + GetExtrapolation() - f * TargetDistXZ + Vec.Up * TargetHeightY + GetOffset();
        Transform.Position = smooth
            ? Vec.SmoothDamp(Transform.Position, targetPosition, ref posSmoothVelocity, data.PositionSmoothTime, dt)
            : targetPosition;
    }
}
