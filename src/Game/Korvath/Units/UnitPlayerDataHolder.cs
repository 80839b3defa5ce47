using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Gives the player's behaviours its record.</summary>
public class UnitPlayerDataHolder : ActorObserver<UnitPlayer>
{
    public UnitPlayerSettings? settings;

    public UnitPlayerData? Data => settings?.Data;
}
