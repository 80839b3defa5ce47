using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Wakes its stage when the living player stays in its trigger; once only.</summary>
public class WakeUpZone : Behaviour
{
    public TriggerInformer? Trigger;

    public event Action? OnWakeUp;

    public bool WokeUp { get; private set; }

    // made with the zone: a stage switches its zone on in the middle of a run
    readonly Action<Engine.Physics.Collider> onStay;

    public WakeUpZone() => onStay = OnTriggerStayed;

    protected override void OnEnable()
    {
        if (Trigger != null) Trigger.OnStay.Add(onStay);
    }

    protected override void OnDisable()
    {
        if (Trigger != null) Trigger.OnStay.Remove(onStay);
    }

    void OnTriggerStayed(Engine.Physics.Collider other)
    {
        if (WokeUp) return;
        var marker = other.SceneObject.GetComponent<UnitPlayerWakeUpTrigger>();
        if (marker == null) return;
        WokeUp = marker.OnTrigger(this);
        OnWakeUp?.Invoke();
    }
}
