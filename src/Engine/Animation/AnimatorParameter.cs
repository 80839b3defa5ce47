namespace Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type) { Name = name; Type = type; }
    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; internal set; }
    public int DefaultInt { get; internal set; }
    public bool DefaultBool { get; internal set; }
    public override string ToString() => $"{Type} '{Name}'";
}
