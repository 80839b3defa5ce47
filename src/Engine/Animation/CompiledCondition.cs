namespace Engine.Animation;

// The controller flattened for playback: indices instead of names, resolved once per controller version.
// Faults in the asset (unknown parameters, transitions that could never end) are logged here once, naming the
// controller, and the faulty piece is left out.

/// <summary>A transition condition with its parameter resolved to an index into the animator's values.</summary>
internal sealed class CompiledCondition
{
    public ConditionMode Mode;
    public int Parameter;
    public AnimatorParameterType Type;
    public float Threshold;
}
