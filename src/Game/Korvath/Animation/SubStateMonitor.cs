using Engine.Animation;

namespace DorivIriver.Korvath;

/// <summary>Mirrors "inside this state (or group)" into a bool parameter.</summary>
public class SubStateMonitor : StateMachineBehaviour
{
    public string stateBoolName = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(stateBoolName, true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(stateBoolName, false);
}
