using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Lets a stage's wake-up zone recognise the player.</summary>
public class UnitPlayerWakeUpTrigger : ActorObserver<UnitPlayer>
{
    /// <summary>Whether the zone may count as woken: only a living player wakes it.</summary>
    public virtual bool OnTrigger(WakeUpZone zone) => Actor != null && Actor.IsAlive;
}
