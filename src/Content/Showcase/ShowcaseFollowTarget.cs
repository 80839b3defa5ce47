using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Content.Showcase;

/// <summary>The showcase target as the camera sees it: its position, and its measured velocity for prediction.</summary>
public sealed class ShowcaseFollowTarget : CameraFollowTarget
{
    RealVelocityCalculator? velocity;

    protected override void Awake() => velocity = GetComponent<RealVelocityCalculator>();

    public override Vector3 Position => Transform.Position;
    public override Vector3 PredictionOffset(float duration) => (velocity?.CurrentVelocity ?? Vector3.Zero) * duration;
}
