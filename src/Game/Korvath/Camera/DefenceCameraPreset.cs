namespace DorivIriver.Korvath;

/// <summary>Camera records of a defence stage.</summary>
[Serializable]
public class DefenceCameraPreset
{
    public CameraData ShootCameraLeft = new();
    public CameraData ShootCameraRight = new();
    public CameraData RunCameraLeft = new();
    public CameraData RunCameraRight = new();
}
