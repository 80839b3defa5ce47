namespace DorivIriver.Korvath;

public sealed class LaserData
{
    public int Damage = 10;
}
