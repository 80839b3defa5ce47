namespace DorivIriver.Korvath;

/// <summary>Marks a level's path object.</summary>
public class RaidPath : Behaviour
{
}
