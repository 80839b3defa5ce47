namespace DorivIriver.Korvath;

/// <summary>Which side a unit (and everything it fires) is on.</summary>
public sealed class Ownership
{
    /// <summary>A fresh identifier per record; kept for debugging, nothing reads it.</summary>
    public string Id = Guid.NewGuid().ToString();

    public Team Team = Team.Monsters;

    /// <summary>The unit the stage gates react to.</summary>
    public bool IsHumanPlayer;
}
