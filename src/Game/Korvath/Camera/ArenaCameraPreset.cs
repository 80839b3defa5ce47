namespace DorivIriver.Korvath;

/// <summary>Camera records of an arena, by the way the player runs round it; shooting also shifts the camera.</summary>
[Serializable]
public class ArenaCameraPreset
{
    public Vector3 FireOffsetRight;
    public Vector3 FireOffsetLeft;
    public CameraData Default = new();
    public CameraData RunRight = new();
    public CameraData RunLeft = new();
    public CameraData ShootRight = new();
    public CameraData ShootLeft = new();
}
