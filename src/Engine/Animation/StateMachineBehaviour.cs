namespace Engine.Animation;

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
