namespace Engine.Animation;

/// <summary>
/// A component on an animator's object that takes the root motion of each evaluation instead of the transform
/// moving by it. Read <see cref="Animator.DeltaPosition"/> and <see cref="Animator.DeltaRotation"/>. Every enabled
/// receiver on the object is called after each evaluation, with or without motion in it.
/// </summary>
public interface IRootMotionReceiver
{
    void OnAnimatorMove(Animator animator);
}
