namespace Engine.Animation;

/// <summary>A snapshot of one state of a layer: which state, how far through it, how fast.</summary>
public readonly struct AnimatorStateInfo
{
    readonly CompiledState? state;
    readonly float time;
    readonly float speedMultiplier;

    internal AnimatorStateInfo(CompiledState state, float time, float speedMultiplier)
    {
        this.state = state;
        this.time = time;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>False for the empty answer (no controller, no such layer, no next state).</summary>
    public bool IsValid => state != null;
    public string Name => state?.Name ?? "";
    /// <summary>"Layer.Group.State".</summary>
    public string FullPath => state?.FullPath ?? "";
    public string Tag => state?.Tag ?? "";
    public int ShortNameHash => state?.NameHash ?? 0;
    public int FullPathHash => state?.FullPathHash ?? 0;
    public int TagHash => state?.TagHash ?? 0;
    /// <summary>Time in clip lengths since the state began: its integer part counts completed loops.</summary>
    public float NormalizedTime => state == null ? 0 : time / state.Length;
    /// <summary>The clip's length in seconds (1 for a state without a clip).</summary>
    public float Length => state?.Length ?? 0;
    public bool Loop => state?.Loop ?? false;
    public float Speed => state?.Speed ?? 0;
    public float SpeedMultiplier => speedMultiplier;
    public AnimationClip? Clip => state?.Clip;
    public AnimatorState? State => state?.Source;

    /// <summary>True for the state's name, its path inside the layer ("Parkour.Jump") or its full path ("Base Layer.Parkour.Jump").</summary>
    public bool IsName(string name)
        => state != null && name != null && (name == state.Name || name == state.PathInLayer || name == state.FullPath);

    public bool IsName(int hash) => state != null && hash != 0 && (hash == state.NameHash || hash == state.PathHash || hash == state.FullPathHash);
    public bool IsTag(string tag) => state != null && tag != null && tag == state.Tag;

    public override string ToString() => state == null ? "(no state)" : $"{state.FullPath} @ {NormalizedTime:0.###}";
}

/// <summary>A snapshot of the transition a layer is blending through.</summary>
public readonly struct AnimatorTransitionInfo
{
    readonly CompiledTransition? transition;
    readonly float elapsed, duration;

    internal AnimatorTransitionInfo(CompiledTransition transition, float elapsed, float duration)
    {
        this.transition = transition;
        this.elapsed = elapsed;
        this.duration = duration;
    }

    public bool IsValid => transition != null;
    /// <summary>"Source -> Destination" ("AnyState -> Destination" for an any-state transition).</summary>
    public string Name => transition?.DisplayName ?? "";
    public string? UserName => transition?.UserName;
    public bool AnyState => transition?.IsAnyState ?? false;
    /// <summary>How far through the blend, 0 … 1.</summary>
    public float NormalizedTime => transition == null ? 0 : duration <= 0 ? 1 : Mathf.Clamp01(elapsed / duration);
    /// <summary>Blend length in seconds.</summary>
    public float Duration => duration;
    public AnimatorStateTransition? Transition => transition?.Source;

    public bool IsName(string name) => transition != null && name == transition.DisplayName;
    public bool IsUserName(string name) => transition != null && name != null && name == transition.UserName;
    public bool IsUserName(int hash) => transition != null && hash != 0 && hash == transition.UserNameHash;

    public override string ToString() => transition == null ? "(no transition)" : $"{transition.DisplayName} {NormalizedTime:0.##}";
}

/// <summary>
/// Logic attached to a state (or a group of states) of a controller, told when the layer enters and leaves it.
/// Each animator gets its own shallow copy of the attached instance.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>When a transition into the state begins (or a Play lands on it).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    /// <summary>Every evaluation while the state plays or is being blended into.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    /// <summary>When the transition out of the state ends (or a Play leaves it).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    internal StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>
/// A component on an animator's object that takes the root motion of each evaluation instead of the transform
/// moving by it. Read <see cref="Animator.DeltaPosition"/> and <see cref="Animator.DeltaRotation"/>. Every enabled
/// receiver on the object is called after each evaluation, with or without motion in it.
/// </summary>
public interface IRootMotionReceiver
{
    void OnAnimatorMove(Animator animator);
}

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
