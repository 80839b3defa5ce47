using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Wakes its stage when the living player stays in its trigger; once only.</summary>
public class WakeUpZone : Behaviour
{
    public TriggerInformer? Trigger;

    public event Action? OnWakeUp;

    public bool WokeUp { get; private set; }

    protected override void OnEnable()
    {
        if (Trigger != null) Trigger.OnStay += OnTriggerStayed;
    }

    protected override void OnDisable()
    {
        if (Trigger != null) Trigger.OnStay -= OnTriggerStayed;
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
