using Engine.Physics;

namespace DorivIriver.Core;

/// <summary>
/// Relays the trigger contacts of its object to listeners, with the other collider. Listeners, not events: a shot's
/// handler leaves as it dies, and taking one handler out of an event's several builds a new delegate each time.
/// </summary>
public class TriggerInformer : Behaviour
{
    public Listeners<Collider> OnEnter { get; } = new();
    public Listeners<Collider> OnStay { get; } = new();
    public Listeners<Collider> OnExit { get; } = new();

    protected override void OnTriggerEnter(Collider other) => OnEnter.Raise(other);
    protected override void OnTriggerStay(Collider other) => OnStay.Raise(other);
    protected override void OnTriggerExit(Collider other) => OnExit.Raise(other);
}
