using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Lets a parkour zone recognise the player: sits on a collider of the player.</summary>
public class UnitPlayerParkourZoneTrigger : ActorObserver<UnitPlayer>
{
    public void OnTrigger(ParkourZone parkourZone)
    {
        var parkour = Actor?.GetObserver<UnitPlayerParkour>();
        parkour?.PlayTrick(parkourZone.Trick);
    }
}
