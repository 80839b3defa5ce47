namespace DorivIriver.Korvath;

public sealed class UnitPlayerData
{
    public int MaxHealth = 1000;
    public float RunSpeedMultiplier = 1f;
}
