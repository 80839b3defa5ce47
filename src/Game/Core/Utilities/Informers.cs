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

/// <summary>Relays the collision contacts of its object as events carrying the collision record.</summary>
public class CollisionInformer : Behaviour
{
    public event Action<Collision>? OnEnter;
    public event Action<Collision>? OnStay;
    public event Action<Collision>? OnExit;

    protected override void OnCollisionEnter(Collision collision) => OnEnter?.Invoke(collision);
    protected override void OnCollisionStay(Collision collision) => OnStay?.Invoke(collision);
    protected override void OnCollisionExit(Collision collision) => OnExit?.Invoke(collision);
}
