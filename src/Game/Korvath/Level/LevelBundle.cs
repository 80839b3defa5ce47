namespace DorivIriver.Korvath;

/// <summary>The levels in play order.</summary>
public sealed class LevelBundle
{
    public List<Level> Levels = new();
}
