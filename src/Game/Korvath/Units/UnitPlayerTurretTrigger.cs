using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Lets a turret's trigger activator recognise the player.</summary>
public class UnitPlayerTurretTrigger : ActorObserver<UnitPlayer>
{
}
