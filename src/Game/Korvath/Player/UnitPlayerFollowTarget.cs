namespace DorivIriver.Korvath;

/// <summary>The player as the camera's follow target: its position, led by its running speed.</summary>
public class UnitPlayerFollowTarget : CameraFollowTarget
{
    public UnitPlayer? Stickman;

    protected override void Awake() => Stickman ??= GetComponentInParent<UnitPlayer>();

    public override Vector3 Position => Stickman.Exists() ? Stickman!.Transform.Position : Transform.Position;

    public override Vector3 PredictionOffset(float duration)
    {
        var movement = Stickman.Exists() ? Stickman!.GetObserver<UnitPlayerMovement>() : null;
        if (movement == null) return Vector3.Zero;
        var v = movement.MoveVelocity;
        return new Vector3(v.X, 0f, v.Z) * duration;
    }
}
