namespace Engine.Animation;

/// <summary>A state of a machine: the clip it plays, its speed, tag, transitions out and behaviours.
/// Every change bumps the controller, so animators on it rebind before their next evaluation.</summary>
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
