namespace Engine.Animation;

/// <summary>A state machine (or sub-machine) of a compiled layer: its parent, default state, entry transitions and behaviours.</summary>
internal sealed class CompiledMachine
{
    public required AnimatorStateMachine Source;
    public int Index;
    public int Depth;
    public CompiledMachine? Parent;
    public int DefaultState = -1;
    public CompiledTransition[] Entry = Array.Empty<CompiledTransition>();
    public StateMachineBehaviour[] Behaviours = Array.Empty<StateMachineBehaviour>();
}
