namespace DorivIriver.Korvath;

public enum CameraLookMode
{
    /// <summary>The camera looks toward a transform.</summary>
    Tranform = 0,
}
