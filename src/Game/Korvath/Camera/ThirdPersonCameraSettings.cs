namespace DorivIriver.Korvath;

/// <summary>The orbit camera's start record.</summary>
public class ThirdPersonCameraSettings
{
    public CameraData Data = new();
}
