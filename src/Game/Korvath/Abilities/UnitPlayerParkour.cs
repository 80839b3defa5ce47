using System.Collections;
using DorivIriver.Core;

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

    // one wait for every trick: it reads the animator as it is when asked
    WaitWhile? parkouring;

    IEnumerator TrickPlaying(ParkourTrick trick)
    {
        anim?.Parkour(trick);
        yield return Wait.Seconds(EnterStateTime);
        yield return parkouring ??= Wait.While(() => anim is { IsParkouring: true });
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
