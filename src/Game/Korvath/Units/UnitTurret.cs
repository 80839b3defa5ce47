namespace DorivIriver.Korvath;

/// <summary>A turret unit, built from the turret templates.</summary>
public class UnitTurret : Unit
{
}
