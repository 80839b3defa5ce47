namespace DorivIriver.Korvath;

/// <summary>The player's settings as a template holds them.</summary>
public class UnitPlayerSettings
{
    public UnitPlayerData Data = new();
}
