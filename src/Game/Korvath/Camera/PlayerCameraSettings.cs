namespace DorivIriver.Korvath;

/// <summary>The player camera's records: before and after the level, and one preset per stage kind.</summary>
public class PlayerCameraSettings
{
    /// <summary>The asset's name, for the log and the variant list.</summary>
    public string Name = "";
    public CameraData StartCamera = new();
    public CameraData FinishCamera = new();
    public ArenaCameraPreset ArenaPreset = new();
    public RoadCameraPreset RoadPreset = new();
    public DefenceCameraPreset DefencePreset = new();
}
