namespace Engine.Animation;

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
