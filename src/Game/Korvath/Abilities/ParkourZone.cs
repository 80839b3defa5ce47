/*
 * While enabled, listens to its trigger's enter event and passes itself to the
 * UnitPlayerParkourZoneTrigger on the entering collider's object, which starts Trick through the
 * player's UnitPlayerParkour.
 */
using DorivIriver.Core;
using Engine.Physics;

namespace DorivIriver.Korvath;

/// <summary>A stretch of road where the player plays a trick on entering.</summary>
public class ParkourZone : Behaviour
{
    public ParkourTrick Trick;
    public TriggerInformer? Trigger;

    Action<Collider>? onEnter;

    protected override void OnEnable()
    {
        if (Trigger == null) return;
        onEnter ??= TriggerOnEnter;
        // Removing before adding keeps a handler that is still listed from being called twice for
        // one entry.
        Trigger.OnEnter.Remove(onEnter);
        Trigger.OnEnter.Add(onEnter);
    }

    protected override void OnDisable()
    {
        if (Trigger != null && onEnter != null) Trigger.OnEnter.Remove(onEnter);
    }

    void TriggerOnEnter(Collider other)
    {
        var trigger = other.SceneObject.GetComponent<UnitPlayerParkourZoneTrigger>();
        // A collider whose object lacks that component is ignored.
        trigger?.OnTrigger(this);
    }
}
