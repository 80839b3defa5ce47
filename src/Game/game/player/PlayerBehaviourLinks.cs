namespace DorivIriver.Korvath;

// The player's movement, joystick control and camera read the shooting behaviours and the parkour player,
// which live with the weapons and the abilities. They reach them only through these three views, found on
// the player with GetObserver; each of those behaviours implements its view.

/// <summary>The player's automatic fire, as movement, control and camera see it.</summary>
public interface IPlayerAutoShooting
{
    bool IsFiring { get; }
    void StartFiring();
}

/// <summary>The player's manual fire and crosshair (defence stages).</summary>
public interface IPlayerManualShooting
{
    bool IsFiring { get; }
    void StartFiring();
    void StopFiring();
    /// <summary>Moves the crosshair by a pointer movement in screen pixels.</summary>
    void MoveAim(Vector2 screenDelta);
}

/// <summary>Whether a parkour trick is playing: facing and the navigation agent pause meanwhile.</summary>
public interface IPlayerParkourState
{
    bool IsPlaying { get; }
}
