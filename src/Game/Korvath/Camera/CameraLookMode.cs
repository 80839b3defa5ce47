namespace DorivIriver.Korvath;

/// <summary>What the camera looks at.</summary>
public enum CameraLookMode
{
    /// <summary>The camera looks toward a transform.</summary>
    Tranform = 0,
}
