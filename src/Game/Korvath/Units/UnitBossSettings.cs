namespace DorivIriver.Korvath;

public class UnitBossSettings
{
    /// <summary>The boss's template; kept for reference only.</summary>
    public Template<UnitBoss>? Prefab;
    public UnitBossData Data = new();
}
