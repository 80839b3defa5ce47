using Engine.Physics;

namespace DorivIriver.Core;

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
