namespace Engine.Animation;

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    /// <summary>An integer equals the threshold.</summary>
    Equals,
    /// <summary>An integer differs from the threshold.</summary>
    NotEqual,
}
