/*
 * Turns the player's presence in a trigger zone into wake-up calls for a turret. OnEnable hooks
 * the zone and the turret's start and stop events, and OnDisable unhooks them. TriggerOnStay and
 * Update share isReadyAgain, so the end of a cooldown is announced once.
 */
using DorivIriver.Core;
using Engine.Physics;

namespace DorivIriver.Korvath;

/// <summary>The turret's zone: wakes the turret while the player stands in it and republishes the turret's state.</summary>
public class TurretTriggerActivator : Behaviour
{
    public event Action? OnTrigger;
    public event Action? OnStartFire;
    public event Action? OnStopFire;
    public event Action? OnReadyToFire;

    public TriggerInformer? Trigger;
    public UnitTurret? Turret;

    bool isReadyAgain;
    Action<Collider>? onStay;
    Action? onStart, onStop;
    UnitTurretGunShooting? subscribed;
    TriggerInformer? subscribedTrigger;

    UnitTurretGunShooting? shooting => Turret.Exists() ? Turret!.GetObserver<UnitTurretGunShooting>() : null;

    protected override void OnEnable()
    {
        onStay ??= TriggerOnStay;
        // Kept in a field because -= in OnDisable needs the same delegate that was added.
        onStart ??= () => OnStartFire?.Invoke();
        onStop ??= () => OnStopFire?.Invoke();
        if (Trigger != null)
        {
            Trigger.OnStay.Add(onStay);
            subscribedTrigger = Trigger;
        }
        subscribed = shooting;
        if (subscribed != null)
        {
            subscribed.OnStartFiring += onStart;
            subscribed.OnStopFiring += onStop;
        }
        // Starting from the present state keeps an already ready turret from raising OnReadyToFire
        // on enable.
        isReadyAgain = subscribed?.ReadyToActivate ?? false;
    }

    protected override void OnDisable()
    {
        // Uses the remembered trigger, as Trigger may have been reassigned since OnEnable.
        if (subscribedTrigger != null) subscribedTrigger.OnStay.Remove(onStay);
        subscribedTrigger = null;
        if (subscribed != null)
        {
            subscribed.OnStartFiring -= onStart;
            subscribed.OnStopFiring -= onStop;
        }
        subscribed = null;
    }

    void TriggerOnStay(Collider other)
    {
        if (other.SceneObject.GetComponent<UnitPlayerTurretTrigger>() == null) return;
        OnTrigger?.Invoke();
        var turret = shooting;
        if (turret == null) return;
        turret.StartFiring();
        // A wake-up at 100 s with a 30 s cooldown makes this false, and Update raises
        // OnReadyToFire from 130 s.
        isReadyAgain = turret.ReadyToActivate;
    }

    protected override void Update()
    {
        var turret = shooting;
        if (!isReadyAgain && turret != null && turret.ReadyToActivate)
        {
            isReadyAgain = true;
            OnReadyToFire?.Invoke();
        }
    }
}
