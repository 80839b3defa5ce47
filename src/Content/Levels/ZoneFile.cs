namespace Content.Levels;

/// <summary>A trigger zone: across the stage's road at At, or a box (Center, Size), or a ball (Center, Radius).</summary>
public sealed class ZoneFile
{
    public float? At { get; init; }
    /// <summary>Length along the road of a zone placed by At.</summary>
    public float Depth { get; init; } = 3f;
    public Vector3? Center { get; init; }
    public Vector3? Size { get; init; }
    public float? Radius { get; init; }
}
