namespace DorivIriver.Korvath;

/// <summary>How the orbit camera frames its target: distance, elevation, smoothing, prediction and offsets.</summary>
[Serializable]
public class CameraData
{
    /// <summary>Seconds the position takes to settle.</summary>
    public float PositionSmoothTime = 1f;
    /// <summary>Fraction of the way to the wanted rotation per second.</summary>
    public float RotationSmoothSpeed = 2f;
    /// <summary>How far ahead, in seconds, the target's motion is predicted.</summary>
    public float ExtrapolateTime = 0.5f;
    /// <summary>Weight of the prediction along the camera's own axes.</summary>
    public Vector3 ExtrapolationFactor = new(1f, 1f, 0.5f);
    public float Distance = 6f;
    /// <summary>Elevation above the target, degrees.</summary>
    public float Angle = 15f;
    /// <summary>World-space offset added to the position.</summary>
    public Vector3 Offset = new(0f, -1f, 0f);
    /// <summary>Turn of the viewing direction about the vertical, degrees.</summary>
    public float LookHorizontalOffset;
    public float LocalHorizontalAngleOffset;
    public float LocalVerticalAngleOffset;
}
