namespace Engine.Animation;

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
