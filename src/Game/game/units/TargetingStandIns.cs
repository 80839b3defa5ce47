using DorivIriver.Core;

namespace DorivIriver.Korvath;

// Stand-in for the parkour player, kept small and to the same name, so the weapons and the player's movement
// build before the abilities land. Delete this file when they do.

/// <summary>The player's parkour tricks, as far as shooting reads them: whether one is playing.</summary>
public class UnitPlayerParkour : ActorObserver<UnitPlayer>
{
    public bool IsPlaying { get; private set; }
    public ParkourTrick CurrentTrick { get; private set; }

    public void PlayTrick(ParkourTrick trick)
    {
        CurrentTrick = trick;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;
}
