namespace DorivIriver.Korvath;

public enum Team
{
    Player = 0,
    Monsters = 1,
}
