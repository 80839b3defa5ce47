namespace DorivIriver.Korvath;

public class UnitMonster : Unit
{
}
