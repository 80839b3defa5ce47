using DorivIriver.Korvath;

namespace Content.Levels;

/// <summary>A parkour zone across the stage's road: at At (turned along the road), or at Position turned by Yaw.</summary>
public sealed class ParkourPlace
{
    public required ParkourTrick Trick { get; init; }
    public float? At { get; init; }
    public Vector3? Position { get; init; }
    public float Yaw { get; init; }
    public required string Field { get; init; }
}
