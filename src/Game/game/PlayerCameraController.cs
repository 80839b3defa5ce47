namespace DorivIriver.Korvath;

// Stand-in until the player camera lands: only what the camera variant loader sets.

/// <summary>Presets of the player camera.</summary>
public class PlayerCameraSettings
{
    public string Name = "";
}

/// <summary>The player camera; it reads its presets from <see cref="CameraSettings"/>.</summary>
public class PlayerCameraController : Behaviour
{
    public PlayerCameraSettings? CameraSettings { get; set; }
}
