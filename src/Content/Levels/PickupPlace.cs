namespace Content.Levels;

/// <summary>A pickup on the stage: at At along its road (Offset metres to the right of the centre line), or at Position.</summary>
public sealed class PickupPlace
{
    public required string Template { get; init; }
    public float? At { get; init; }
    public float Offset { get; init; }
    public Vector3? Position { get; init; }
    public float Yaw { get; init; }
    public required string Field { get; init; }
}
