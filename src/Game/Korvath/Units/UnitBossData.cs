using Engine.UI;

namespace DorivIriver.Korvath;

/// <summary>A boss's tuning: icon, turn speed, the pause between attack phases and whether a hit stops its attack.</summary>
public sealed class UnitBossData
{
    /// <summary>Shown for arena stages in the stage list.</summary>
    public Sprite? Icon;
    public bool StopAttackOnHit;
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed = 10f;
    /// <summary>Seconds between two attack phases.</summary>
    public float AttackModeDelay = 1f;
}
