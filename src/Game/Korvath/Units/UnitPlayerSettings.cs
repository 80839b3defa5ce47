namespace DorivIriver.Korvath;

public class UnitPlayerSettings
{
    public UnitPlayerData Data = new();
}
