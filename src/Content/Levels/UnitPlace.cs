namespace Content.Levels;

/// <summary>A fighter a stage places: its template at a world position, turned by Yaw degrees.</summary>
public sealed class UnitPlace
{
    public required string Template { get; init; }
    public required Vector3 Position { get; init; }
    public float Yaw { get; init; }
    /// <summary>The unit's health is multiplied by this (a horde of weaker runners); a boss is tuned by the stage's boss instead.</summary>
    public float HealthScale { get; init; } = 1f;
    /// <summary>The JSON path of this entry, for messages.</summary>
    public required string Field { get; init; }
}
