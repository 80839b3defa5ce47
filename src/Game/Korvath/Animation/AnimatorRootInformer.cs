using Engine.Animation;

namespace DorivIriver.Korvath;

/// <summary>
/// Forwards an animator's root motion to whoever moves the unit. Its presence also stops the animator from
/// moving the model by itself: the unit's movement decides where the displacement goes.
/// </summary>
public class AnimatorRootInformer : Behaviour, IRootMotionReceiver
{
    public Animator? anim;

    /// <summary>Called with the position delta (world space) and the rotation delta of each evaluation.</summary>
    public Action<Vector3, Quaternion>? OnAnimMove { get; set; }

    protected override void Awake() => anim ??= GetComponent<Animator>();

    public void OnAnimatorMove(Animator animator) => OnAnimMove?.Invoke(animator.DeltaPosition, animator.DeltaRotation);
}
