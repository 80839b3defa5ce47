namespace Content.Levels;

/// <summary>The ring an arena stage is fought on: its centre and the radii the player runs between, in metres.</summary>
public sealed class ArenaFile
{
    public required Vector3 Center { get; init; }
    public required float MinRadius { get; init; }
    public required float MaxRadius { get; init; }
}
