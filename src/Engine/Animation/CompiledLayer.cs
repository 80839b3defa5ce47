namespace Engine.Animation;

internal sealed class CompiledLayer
{
    public int Index;
    public string Name = "";
    public float DefaultWeight;
    public LayerBlending Blending;
    public CompiledState[] States = Array.Empty<CompiledState>();
    public CompiledTransition[] AnyState = Array.Empty<CompiledTransition>();
    public CompiledMachine[] Machines = Array.Empty<CompiledMachine>();
    public int DefaultState = -1;
    /// <summary>Per bone of the controller's table: may this layer move it.</summary>
    public bool[] BoneAllowed = Array.Empty<bool>();
}
