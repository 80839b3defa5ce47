using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Gives the boss's behaviours its record.</summary>
public class UnitMonsterDataHolder : ActorObserver<Unit>
{
    public UnitBossSettings? settings;

    public UnitBossData? Data => settings?.Data;
}
