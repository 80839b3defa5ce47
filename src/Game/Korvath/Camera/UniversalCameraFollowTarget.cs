using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Any object as the camera's follow target, led by its measured velocity.</summary>
public class UniversalCameraFollowTarget : CameraFollowTarget
{
    public RealVelocityCalculator? velocityCalculator;

    protected override void Awake() => velocityCalculator ??= GetComponent<RealVelocityCalculator>();

    public override Vector3 Position => Transform.Position;

    public override Vector3 PredictionOffset(float duration)
        => velocityCalculator.Exists() ? velocityCalculator!.CurrentVelocity * duration : Vector3.Zero;
}
