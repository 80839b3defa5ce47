namespace DorivIriver.Korvath;

/// <summary>A boss's settings as a template holds them.</summary>
public class UnitBossSettings
{
    /// <summary>The boss's template; kept for reference only.</summary>
    public Template<UnitBoss>? Prefab;
    public UnitBossData Data = new();
}
