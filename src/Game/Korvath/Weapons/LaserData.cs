namespace DorivIriver.Korvath;

/// <summary>A laser beam's tuning: damage points per hit.</summary>
public sealed class LaserData
{
    public int Damage = 10;
}
