using Engine.Physics;

namespace DorivIriver.Core;

/// <summary>Relays the trigger contacts of its object as events carrying the other collider.</summary>
public class TriggerInformer : Behaviour
{
    public event Action<Collider>? OnEnter;
    public event Action<Collider>? OnStay;
    public event Action<Collider>? OnExit;

    protected override void OnTriggerEnter(Collider other) => OnEnter?.Invoke(other);
    protected override void OnTriggerStay(Collider other) => OnStay?.Invoke(other);
    protected override void OnTriggerExit(Collider other) => OnExit?.Invoke(other);
}
