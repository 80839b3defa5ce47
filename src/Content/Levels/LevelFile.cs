namespace Content.Levels;

// What a level file (data/levels/<Name>.json) says, after it has been read and checked.
// Places are world positions [x, y, z]; angles are degrees about the vertical axis, 0 along +Z.

/// <summary>One level: the player's template and the stages in play order.</summary>
public sealed class LevelFile
{
    /// <summary>The file it was read from, for messages.</summary>
    public required string Path { get; init; }
    /// <summary>The scene name: the file name without its extension.</summary>
    public required string Name { get; init; }
    public required string PlayerTemplate { get; init; }
    public required IReadOnlyList<StageFile> Stages { get; init; }
}
