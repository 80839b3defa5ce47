namespace Content.Levels;

/// <summary>A place on the stage's road (At, 0 … 1 along its stretch) or in the world.</summary>
public sealed class SpawnFile
{
    public float? At { get; init; }
    public Vector3? Position { get; init; }
    public float Yaw { get; init; }
}
