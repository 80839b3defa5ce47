namespace Engine.Animation;

/// <summary>The kind of value an animator parameter holds. A trigger stays set until a transition consumes it.</summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller, with its kind and default. The controller owns it; each
/// <see cref="Animator"/> keeps its own current value, so setting one never changes another object.</summary>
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
