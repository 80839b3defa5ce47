namespace DorivIriver.Korvath;

/// <summary>The side a unit fights on. Bullets never hurt their own side.</summary>
public enum Team
{
    Player = 0,
    Monsters = 1,
}
