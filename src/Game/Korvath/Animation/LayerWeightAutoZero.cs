using Engine.Animation;

namespace DorivIriver.Korvath;

/// <summary>
/// On a state of an upper layer: leaving the layer's idle state fades the layer in to <see cref="activeLayerWeight"/>,
/// leaving any other state switches the layer off.
/// </summary>
public class LayerWeightAutoZero : StateMachineBehaviour
{
    public float activeLayerWeight = 0.2f;
    public string idleStateName = "Idle";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetLayerWeight(layerIndex, stateInfo.IsName(idleStateName) ? activeLayerWeight : 0f);
    }
}
