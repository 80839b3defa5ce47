namespace DorivIriver.Korvath;

/// <summary>One stage of a level.</summary>
public class RaidStage : Behaviour
{
}
