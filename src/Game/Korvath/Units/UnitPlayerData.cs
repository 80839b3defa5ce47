namespace DorivIriver.Korvath;

/// <summary>The player's tuning: maximum health points and the run speed multiplier of the run animation.</summary>
public sealed class UnitPlayerData
{
    public int MaxHealth = 1000;
    public float RunSpeedMultiplier = 1f;
}
