namespace DorivIriver.Core;

/// <summary>A behaviour of an actor: it reacts to the actor's lifecycle and never drives another's.</summary>
public abstract class ActorObserver : Behaviour
{
    protected virtual void OnCreate() { }
    protected virtual void OnRespawn() { }
    protected virtual void OnDead() { }
    protected virtual void OnDelete() { }

    internal void CallOnCreate() => OnCreate();
    internal void CallOnRespawn() => OnRespawn();
    internal void CallOnDead() => OnDead();
    internal void CallOnDelete() => OnDelete();

    internal abstract void ValidateConnection();
}

/// <summary>An observer of an actor of class T: finds the nearest T on its object or above and connects to it.</summary>
public abstract class ActorObserver<T> : ActorObserver where T : Actor
{
    /// <summary>The observed actor.</summary>
    public T? actor;

    public T? Actor => actor;

    /// <summary>Connects to the nearest actor now (templates call it to fix the order of their observers).</summary>
    public void ConnectToActor() => OnValidate();

    internal sealed override void ValidateConnection() => OnValidate();

    protected virtual void OnValidate() => Connect();

    protected override void Awake() => Connect();

    void Connect()
    {
        actor = SceneObject.GetComponentInParent<T>();
        actor?.ConnectObserver(this);
    }
}
