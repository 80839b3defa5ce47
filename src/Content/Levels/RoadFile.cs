namespace Content.Levels;

/// <summary>The stretch of road a stage runs along: its points, its width and the height of its borders, in metres.</summary>
public sealed class RoadFile
{
    /// <summary>The points the road runs through (at least two).</summary>
    public required IReadOnlyList<Vector3> Points { get; init; }
    public required float Width { get; init; }
    public float BorderHeight { get; init; } = 0.8f;
}
