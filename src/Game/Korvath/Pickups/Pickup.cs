using DorivIriver.Core;
using Engine.Physics;

namespace DorivIriver.Korvath;

/// <summary>
/// Something the player collects by running into it. The collector decides at the contact and applies the effect;
/// the pickup then flies to the collector, disappears and, under a spawner, comes back after its delay.
/// </summary>
public abstract class Pickup : Behaviour
{
    /// <summary>The object is switched off when collected and on when it returns.</summary>
    public bool AutoInactiveObject = true;
    /// <summary>Seconds from collection to return (the spawner waits them).</summary>
    public float RespawnDelay = 5f;
    /// <summary>Least seconds between contact and disappearance.</summary>
    public float PickupDuration = 0.5f;
    /// <summary>Called when the pickup has disappeared; a spawner sets it.</summary>
    public Action<Pickup>? OnPickUp;
    public TriggerInformer? Trigger;
    public FollowSmoothMover SmoothMover = new();

    public event Action? onRespawn;
    public event Action? onPickStart;
    public event Action? onPickFinish;

    public bool IsActive = true;
    public bool IsPickuping;

    Vector3 startPosition;
    Action<Collider>? onStay;
    // room for a collector's pickupers (the player has a few)
    readonly List<Pickuper> pickupers = new(8);
    // the flight to the collector, waited on a timer: pickups are taken all through a fight
    readonly FrameTimer pickTimer;
    // made with the component as the level loads, not at its first use in a fight
    protected Pickup() => pickTimer = new FrameTimer(this, Picking);

    /// <summary>Where the pickup was made; it returns there.</summary>
    public Vector3 StartPosition => startPosition;

    protected override void Awake() => startPosition = Transform.Position;

    protected override void OnEnable()
    {
        if (Trigger == null) return;
        onStay ??= TriggerOnStay;
        Trigger.OnStay.Remove(onStay);
        Trigger.OnStay.Add(onStay);
    }

    protected override void OnDisable()
    {
        if (Trigger != null && onStay != null) Trigger.OnStay.Remove(onStay);
    }

    protected override void LateUpdate() => SmoothMover.Update(Time.DeltaTime);

    /// <summary>Every physics step of a stay: the first collector on the other object that accepts takes it.</summary>
    void TriggerOnStay(Collider other)
    {
        if (!IsActive || IsPickuping || other == null || !other.Exists()) return;
        // Reused list: a monster standing in the trigger asks this every physics step.
        pickupers.Clear();
        other.SceneObject.GetComponents(pickupers);
        for (int i = 0; i < pickupers.Count; i++)
        {
            var collector = pickupers[i];
            if (!collector.Exists() || !collector.PickUp(this)) continue;
            pickupers.Clear();
            BeginPicking(collector);
            return;
        }
        pickupers.Clear();
    }

    void BeginPicking(Pickuper pickuper)
    {
        if (!pickTimer.CanStart()) return;
        IsPickuping = true;
        if (SmoothMover.Enabled)
        {
            SmoothMover.Host = Transform;
            SmoothMover.Target = pickuper.Transform;
            SmoothMover.OnFinish = null;
            SmoothMover.CurrentSpeed = 0f;
            SmoothMover.IsMoving = true;
        }
        onPickStart?.Invoke();
        pickTimer.Seconds(PickupDuration);
    }

    void Picking()
    {
        // A collector that is gone (the level unloading) ends the wait rather than holding the pickup in the air.
        if (SmoothMover.IsMoving && SmoothMover.Target.Exists())
        {
            pickTimer.NextFrame();
            return;
        }
        IsPickuping = false;
        Delete();
        onPickFinish?.Invoke();
        OnPickUp?.Invoke(this);
    }

    /// <summary>Starts the flight toward <paramref name="target"/>; with the mover off the finish comes at once.</summary>
    public void PlayPickAnimation(Transform target, Action? onFinish) => SmoothMover.Follow(Transform, target, onFinish);

    public void Delete()
    {
        if (AutoInactiveObject) SceneObject.SetActive(false);
        IsActive = false;
    }

    public void Respawn()
    {
        IsActive = true;
        IsPickuping = false;
        Transform.Position = startPosition;
        if (AutoInactiveObject) SceneObject.SetActive(true);
        onRespawn?.Invoke();
    }
}
