namespace DorivIriver.Korvath;

public class UnitTurret : Unit
{
}
