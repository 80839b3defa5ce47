namespace Content.Levels;

/// <summary>A gate across the stage's road at At (0 … 1 along its stretch).</summary>
public sealed class GateFile
{
    public required float At { get; init; }
    /// <summary>World units kept free before a closed finish gate.</summary>
    public float Border { get; init; } = 5f;
}
