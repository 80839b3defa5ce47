namespace DorivIriver.Korvath;

/// <summary>
/// What the camera shake needs of the player's gun holder: the fire event and the shake record of the gun held now.
/// The player's gun handler provides it.
/// </summary>
public interface IShotShakeSource
{
    event Action OnFire;

    /// <summary>The shake of the current gun's shots; none when there is no gun.</summary>
    CameraShakeData? ShootShake { get; }
}
