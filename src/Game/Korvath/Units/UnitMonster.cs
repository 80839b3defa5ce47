namespace DorivIriver.Korvath;

/// <summary>A monster unit, built from the monster templates.</summary>
public class UnitMonster : Unit
{
}
