namespace Engine.Animation;

/// <summary>A way out of a state (or out of any state): conditions on parameters, an exit time, a blend duration, an optional name.</summary>
public sealed class AnimatorStateTransition
{
    readonly AnimatorController owner;
    readonly List<AnimatorCondition> conditions = new();
    float duration = 0.1f, exitTime = 1f, offset;
    bool fixedDuration = true, hasExitTime, canInterrupt, canTransitionToSelf;
    string? name;

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState? source, AnimatorState? destState, AnimatorStateMachine? destMachine, bool isAny)
    {
        this.owner = owner;
        Source = source;
        DestinationState = destState;
        DestinationMachine = destMachine;
        IsAnyState = isAny;
    }

    /// <summary>The state it leaves, or null for an any-state or entry transition.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState? DestinationState { get; }
    /// <summary>A machine entered through its entry transitions and default state.</summary>
    public AnimatorStateMachine? DestinationMachine { get; }
    public bool IsAnyState { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Blend length: seconds when <see cref="FixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration { get => duration; set { duration = MathF.Max(0, value); owner.Touch(); } }
    public bool FixedDuration { get => fixedDuration; set { fixedDuration = value; owner.Touch(); } }
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get => offset; set { offset = value; owner.Touch(); } }
    public bool HasExitTime { get => hasExitTime; set { hasExitTime = value; owner.Touch(); } }
    /// <summary>Normalised source time from which the transition may fire; below 1 on a looping state it comes round every loop.</summary>
    public float ExitTime { get => exitTime; set { exitTime = MathF.Max(0, value); owner.Touch(); } }
    /// <summary>While it blends, the destination's own transitions and any-state transitions may cut in.</summary>
    public bool CanInterrupt { get => canInterrupt; set { canInterrupt = value; owner.Touch(); } }
    /// <summary>An any-state transition may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get => canTransitionToSelf; set { canTransitionToSelf = value; owner.Touch(); } }
    /// <summary>The user name that <see cref="AnimatorTransitionInfo.IsUserName"/> tests.</summary>
    public string? Name { get => name; set { name = value; owner.Touch(); } }

    public AnimatorStateTransition AddCondition(ConditionMode mode, string parameter, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        owner.Touch();
        return this;
    }

    /// <summary>A bool parameter is true, or a trigger parameter is set (the trigger is consumed when this fires).</summary>
    public AnimatorStateTransition If(string parameter) => AddCondition(ConditionMode.If, parameter);
    public AnimatorStateTransition IfNot(string parameter) => AddCondition(ConditionMode.IfNot, parameter);
    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(ConditionMode.Greater, parameter, threshold);
    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(ConditionMode.Less, parameter, threshold);
    public AnimatorStateTransition Equal(string parameter, int value) => AddCondition(ConditionMode.Equals, parameter, value);
    public AnimatorStateTransition NotEqual(string parameter, int value) => AddCondition(ConditionMode.NotEqual, parameter, value);

    public AnimatorStateTransition WithDuration(float seconds) { Duration = seconds; FixedDuration = true; return this; }
    public AnimatorStateTransition WithNormalizedDuration(float fraction) { Duration = fraction; FixedDuration = false; return this; }
    public AnimatorStateTransition WithExitTime(float normalizedTime) { HasExitTime = true; ExitTime = normalizedTime; return this; }
    public AnimatorStateTransition WithOffset(float normalizedTime) { Offset = normalizedTime; return this; }
    public AnimatorStateTransition Named(string userName) { Name = userName; return this; }
    public AnimatorStateTransition Interruptible(bool value = true) { CanInterrupt = value; return this; }
    public AnimatorStateTransition AllowSelf(bool value = true) { CanTransitionToSelf = value; return this; }

    public override string ToString()
        => $"{(IsAnyState ? "AnyState" : Source?.Name ?? "Entry")} -> {DestinationState?.Name ?? DestinationMachine?.Name}";
}
