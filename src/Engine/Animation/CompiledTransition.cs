namespace Engine.Animation;

/// <summary>A transition with its destination and conditions resolved to indices. Exit time is a share of the source state,
/// duration and offset seconds or a share, as <c>FixedDuration</c> says.</summary>
internal sealed class CompiledTransition
{
    public required AnimatorStateTransition Source;
    public int DestinationState = -1;
    public CompiledMachine? DestinationMachine;
    public CompiledCondition[] Conditions = Array.Empty<CompiledCondition>();
    public int[] Triggers = Array.Empty<int>();
    public string DisplayName = "";
    public string? UserName;
    public int UserNameHash, NameHash;
    public bool HasExitTime, FixedDuration, CanInterrupt, CanTransitionToSelf, IsAnyState;
    public float ExitTime, Duration, Offset;
}
