using System.Collections;
using DorivIriver.Core;
using Engine.Physics;

namespace DorivIriver.Korvath;

/// <summary>
/// Plays a parkour trick (jump, barrier vault, slide) and reports it while its sub-state runs; movement and shooting
/// read <see cref="IsPlaying"/> to pause facing and fire.
/// </summary>
public class UnitPlayerParkour : ActorObserver<UnitPlayer>
{
    /// <summary>Time for the controller to enter the parkour sub-state, whose monitor raises the flag.</summary>
    public const float EnterStateTime = 0.2f;

    public bool IsPlaying { get; private set; }
    public ParkourTrick CurrentTrick { get; private set; }

    RoutineHandle? parkourRoutine;

    HumanoidPlayerAnimation? anim => Actor?.GetObserver<UnitPlayerAnimation>()?.Animation;

    /// <summary>Starts the trick; a trick already playing is not checked for.</summary>
    public void PlayTrick(ParkourTrick trick)
    {
        CurrentTrick = trick;
        IsPlaying = true;
        parkourRoutine = StartRoutine(TrickPlaying(trick));
    }

    IEnumerator TrickPlaying(ParkourTrick trick)
    {
        anim?.Parkour(trick);
        yield return Wait.Seconds(EnterStateTime);
        yield return Wait.While(() => anim is { IsParkouring: true });
        IsPlaying = false;
        // Stops the latest trick too: a trick started during this one ends with it.
        parkourRoutine?.Stop();
        parkourRoutine = null;
    }

    public void Stop()
    {
        IsPlaying = false;
        parkourRoutine?.Stop();
        parkourRoutine = null;
    }

    protected override void OnDead() => Stop();
}

/// <summary>Lets a parkour zone recognise the player: sits on a collider of the player.</summary>
public class UnitPlayerParkourZoneTrigger : ActorObserver<UnitPlayer>
{
    public void OnTrigger(ParkourZone parkourZone)
    {
        var parkour = Actor?.GetObserver<UnitPlayerParkour>();
        parkour?.PlayTrick(parkourZone.Trick);
    }
}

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
        Trigger.OnEnter -= onEnter;
        Trigger.OnEnter += onEnter;
    }

    protected override void OnDisable()
    {
        if (Trigger != null && onEnter != null) Trigger.OnEnter -= onEnter;
    }

    void TriggerOnEnter(Collider other)
    {
        var trigger = other.SceneObject.GetComponent<UnitPlayerParkourZoneTrigger>();
        trigger?.OnTrigger(this);
    }
}
