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

    // one timer made with the component for every trick: a routine per trick is garbage each time
    readonly FrameTimer trickTimer;

    public UnitPlayerParkour() => trickTimer = new FrameTimer(this, TrickPlaying);

    HumanoidPlayerAnimation? anim => Actor?.GetObserver<UnitPlayerAnimation>()?.Animation;

    /// <summary>Starts the trick; a trick already playing is not checked for.</summary>
    public void PlayTrick(ParkourTrick trick)
    {
        CurrentTrick = trick;
        IsPlaying = true;
        if (!trickTimer.CanStart()) return;
        anim?.Parkour(trick);
        // A trick started during another ends with the first: the first's wait goes on.
        if (trickTimer.IsWaiting) return;
        trickTimer.Seconds(EnterStateTime);
    }

    // once the controller has entered the sub-state, the trick lasts while the animator says it is parkouring
    void TrickPlaying()
    {
        if (anim is { IsParkouring: true }) { trickTimer.NextFrame(); return; }
        IsPlaying = false;
    }

    public void Stop()
    {
        IsPlaying = false;
        trickTimer.Stop();
    }

    protected override void OnDead() => Stop();
}
