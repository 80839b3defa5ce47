namespace Engine.Animation;

public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold);
