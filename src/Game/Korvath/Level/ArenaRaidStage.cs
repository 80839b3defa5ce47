namespace DorivIriver.Korvath;

/// <summary>The player circles a ring around the boss.</summary>
public class ArenaRaidStage : RaidStage
{
}
