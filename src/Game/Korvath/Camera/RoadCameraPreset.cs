namespace DorivIriver.Korvath;

/// <summary>Camera records of a road stage, by what the player does and which side the stage looks to.</summary>
[Serializable]
public class RoadCameraPreset
{
    public CameraData RunCameraRight = new();
    public CameraData RunCameraLeft = new();
    public CameraData ShootCameraRight = new();
    public CameraData ShootCameraLeft = new();
}
