namespace Content.Levels;

/// <summary>The floor a defence stage is held on: a rectangle turned by Yaw.</summary>
public sealed class PlatformFile
{
    public required Vector3 Center { get; init; }
    /// <summary>Width (across, local X) and depth (local Z).</summary>
    public required Vector2 Size { get; init; }
    public float Yaw { get; init; }
}
