namespace Engine.Animation;

/// <summary>One test a transition needs to pass: a parameter by name, compared by <see cref="ConditionMode"/> with a threshold.
/// A name the controller does not know is logged once when the controller is compiled and the test left out.</summary>
public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold);
