using Engine.UI;

namespace DorivIriver.Korvath;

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
