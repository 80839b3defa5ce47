namespace Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a layer's pose joins the layers below it.</summary>
public enum LayerBlending
{
    /// <summary>Replaces the pose below, in proportion to the layer's weight.</summary>
    Override,
    /// <summary>Adds the clip's motion relative to its first frame on top of the pose below.</summary>
    Additive,
}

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

public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold);

/// <summary>
/// A shared animation asset built in code: named parameters with defaults, layers with weights, and per layer a
/// state machine. Many animators may use one controller; each keeps its own parameter values and state.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorControllerLayer> layers = new();
    CompiledController? compiled;

    public AnimatorController(string name = "Controller")
    {
        Name = name ?? "";
        layers.Add(new AnimatorControllerLayer(this, "Base Layer", 1f, LayerBlending.Override));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;
    public AnimatorControllerLayer BaseLayer => layers[0];
    /// <summary>Grows on every change to the controller, its states or their clips' bindings; animators rebind when it moves.</summary>
    public int Version { get; private set; }

    internal void Touch() { Version++; compiled = null; }

    public AnimatorParameter AddBool(string name, bool defaultValue = false) { var p = Add(name, AnimatorParameterType.Bool); p.DefaultBool = defaultValue; return p; }
    public AnimatorParameter AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger);
    public AnimatorParameter AddInt(string name, int defaultValue = 0) { var p = Add(name, AnimatorParameterType.Int); p.DefaultInt = defaultValue; return p; }
    public AnimatorParameter AddFloat(string name, float defaultValue = 0) { var p = Add(name, AnimatorParameterType.Float); p.DefaultFloat = defaultValue; return p; }

    AnimatorParameter Add(string name, AnimatorParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{Name}': a parameter needs a name.");
        if (parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        var p = new AnimatorParameter(name, type);
        parameters.Add(p);
        Touch();
        return p;
    }

    public AnimatorParameter? FindParameter(string name) => parameters.Find(p => p.Name == name);

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 0f, LayerBlending blending = LayerBlending.Override)
    {
        if (layers.Exists(l => l.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a layer '{name}'.");
        var l = new AnimatorControllerLayer(this, name, Mathf.Clamp01(defaultWeight), blending);
        layers.Add(l);
        Touch();
        return l;
    }

    /// <summary>Adds a state to the base layer's root machine.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => BaseLayer.AddState(name, clip);

    /// <summary>Every distinct clip used by a state of this controller.</summary>
    public IReadOnlyList<AnimationClip> Clips => Compile().Clips;

    public AnimationClip? FindClip(string name)
    {
        foreach (var c in Compile().Clips) if (c.Name == name) return c;
        return null;
    }

    internal CompiledController Compile()
    {
        if (compiled != null && compiled.IsCurrent()) return compiled;
        compiled = new CompiledController(this);
        return compiled;
    }
}

public sealed class AnimatorControllerLayer
{
    readonly AnimatorController owner;
    string[]? mask;
    LayerBlending blending;
    float defaultWeight;

    internal AnimatorControllerLayer(AnimatorController owner, string name, float weight, LayerBlending blending)
    {
        this.owner = owner;
        Name = name;
        defaultWeight = weight;
        this.blending = blending;
        StateMachine = new AnimatorStateMachine(owner, this, name, null);
    }

    public string Name { get; }
    public AnimatorController Controller => owner;
    public bool IsBase => owner.Layers.Count > 0 && owner.Layers[0] == this;
    /// <summary>The weight a new animator starts with; the base layer always weighs 1.</summary>
    public float DefaultWeight { get => IsBase ? 1f : defaultWeight; set { defaultWeight = Mathf.Clamp01(value); owner.Touch(); } }
    public LayerBlending Blending { get => blending; set { blending = value; owner.Touch(); } }
    public AnimatorStateMachine StateMachine { get; }
    /// <summary>Bone paths this layer may move (each with everything under it); null lets it move every bone its clips name.</summary>
    public IReadOnlyList<string>? Mask => mask;

    public AnimatorControllerLayer SetMask(params string[]? bonePaths)
    {
        mask = bonePaths is { Length: > 0 } ? (string[])bonePaths.Clone() : null;
        owner.Touch();
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null) => StateMachine.AddState(name, clip);
}

/// <summary>A group of states: the root machine of a layer or a sub-state machine inside it.</summary>
public sealed class AnimatorStateMachine
{
    readonly AnimatorController owner;
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorStateMachine> machines = new();
    readonly List<AnimatorStateTransition> anyState = new();
    readonly List<AnimatorStateTransition> entry = new();
    readonly List<StateMachineBehaviour> behaviours = new();
    object? defaultNode;

    internal AnimatorStateMachine(AnimatorController owner, AnimatorControllerLayer layer, string name, AnimatorStateMachine? parent)
    {
        this.owner = owner;
        Layer = layer;
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AnimatorControllerLayer Layer { get; }
    public AnimatorStateMachine? Parent { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorStateMachine> StateMachines => machines;
    /// <summary>Transitions taken from whatever state the layer is in (only on a layer's root machine).</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyState;
    /// <summary>Checked in order when a transition leads into this machine; the first that holds picks the state, else the default.</summary>
    public IReadOnlyList<AnimatorStateTransition> EntryTransitions => entry;
    /// <summary>Behaviours told when the layer enters this group from outside it and when it leaves the group.</summary>
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;
    internal AnimatorController Owner => owner;

    /// <summary>The state entered when the layer starts or a transition leads into this machine: the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultNode as AnimatorState ?? (defaultNode as AnimatorStateMachine)?.DefaultState ?? FirstState();
        set { CheckInside(value); defaultNode = value; owner.Touch(); }
    }

    AnimatorState? FirstState()
    {
        if (states.Count > 0) return states[0];
        foreach (var m in machines) { var s = m.DefaultState; if (s != null) return s; }
        return null;
    }

    void CheckInside(AnimatorState? s)
    {
        if (s == null) return;
        for (var m = s.Machine; m != null; m = m.Parent) if (m == this) return;
        throw new ArgumentException($"State '{s.Name}' is not inside state machine '{Name}'.");
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.");
        if (states.Exists(s => s.Name == name) || machines.Exists(m => m.Name == name))
            throw new ArgumentException($"State machine '{Name}' already has a state or group '{name}'.");
        var s = new AnimatorState(this, name, clip);
        states.Add(s);
        owner.Touch();
        return s;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state machine needs a name.");
        if (states.Exists(s => s.Name == name) || machines.Exists(m => m.Name == name))
            throw new ArgumentException($"State machine '{Name}' already has a state or group '{name}'.");
        var m = new AnimatorStateMachine(owner, Layer, name, this);
        machines.Add(m);
        owner.Touch();
        return m;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (Parent != null) throw new InvalidOperationException($"Any-state transitions belong on the layer's root machine, not on '{Name}'.");
        var t = new AnimatorStateTransition(owner, null, destination, null, isAny: true);
        anyState.Add(t);
        owner.Touch();
        return t;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorStateMachine destination)
    {
        if (Parent != null) throw new InvalidOperationException($"Any-state transitions belong on the layer's root machine, not on '{Name}'.");
        var t = new AnimatorStateTransition(owner, null, null, destination, isAny: true);
        anyState.Add(t);
        owner.Touch();
        return t;
    }

    /// <summary>A conditional entry: the conditions pick this state when a transition leads into the machine. Durations and exit times are ignored.</summary>
    public AnimatorStateTransition AddEntryTransition(AnimatorState destination)
    {
        CheckInside(destination);
        var t = new AnimatorStateTransition(owner, null, destination, null, isAny: false);
        entry.Add(t);
        owner.Touch();
        return t;
    }

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        owner.Touch();
        return behaviour;
    }

    /// <summary>Finds a state by name, or by a dotted path below this machine ("Parkour.Jump").</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        int dot = name.IndexOf('.');
        if (dot > 0)
        {
            var head = name[..dot];
            foreach (var m in machines) if (m.Name == head) return m.FindState(name[(dot + 1)..]);
        }
        foreach (var m in machines) { var s = m.FindState(name); if (s != null) return s; }
        return null;
    }

    public override string ToString() => $"AnimatorStateMachine '{Name}'";
}

public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> transitions = new();
    readonly List<StateMachineBehaviour> behaviours = new();
    AnimationClip? clip;
    float speed = 1f;
    string? speedParameter;
    string tag = "";

    internal AnimatorState(AnimatorStateMachine machine, string name, AnimationClip? clip)
    {
        Machine = machine;
        Name = name;
        this.clip = clip;
    }

    public string Name { get; }
    public AnimatorStateMachine Machine { get; }
    public AnimationClip? Clip { get => clip; set { clip = value; Machine.Owner.Touch(); } }
    public float Speed { get => speed; set { speed = value; Machine.Owner.Touch(); } }
    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter { get => speedParameter; set { speedParameter = string.IsNullOrEmpty(value) ? null : value; Machine.Owner.Touch(); } }
    public string Tag { get => tag; set { tag = value ?? ""; Machine.Owner.Touch(); } }
    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    public AnimatorState WithSpeed(float value, string? multiplierParameter = null) { Speed = value; SpeedParameter = multiplierParameter; return this; }
    public AnimatorState WithTag(string value) { Tag = value; return this; }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(Machine.Owner, this, destination, null, isAny: false);
        transitions.Add(t);
        Machine.Owner.Touch();
        return t;
    }

    public AnimatorStateTransition AddTransition(AnimatorStateMachine destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(Machine.Owner, this, null, destination, isAny: false);
        transitions.Add(t);
        Machine.Owner.Touch();
        return t;
    }

    /// <summary>Attaches a behaviour. Each animator gets its own copy (a shallow clone), so per-animator fields stay apart.</summary>
    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        Machine.Owner.Touch();
        return behaviour;
    }

    public override string ToString() => $"AnimatorState '{Name}'";
}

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
