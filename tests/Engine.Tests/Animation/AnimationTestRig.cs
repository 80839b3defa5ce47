using Engine.Animation;

namespace Engine.Tests;

/// <summary>A small character built in code: a root with an arm and a leg, an animator, and a 1/16 s frame (exact in binary).</summary>
sealed class AnimationTestRig : IDisposable
{
    public const float Frame = 1f / 16f;

    public AnimationTestRig(AnimatorController controller, Action<SceneObject>? beforeAnimator = null)
    {
        Host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = Frame });
        Root = new SceneObject("Hero");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(Root.Transform, false);
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(Root.Transform, false);
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(leg.Transform, false);
        Arm = arm.Transform;
        Leg = leg.Transform;
        Foot = foot.Transform;
        beforeAnimator?.Invoke(Root);
        Anim = Root.AddComponent<Animator>();
        Anim.Controller = controller;
    }

    public EngineHost Host { get; }
    public SceneObject Root { get; }
    public Transform Arm { get; }
    public Transform Leg { get; }
    public Transform Foot { get; }
    public Animator Anim { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public string Current(int layer = 0) => Anim.GetCurrentStateInfo(layer).Name;

    /// <summary>Yaw of a bone's local rotation, degrees.</summary>
    public static float Yaw(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    /// <summary>A clip holding the arm turned by a fixed yaw.</summary>
    public static AnimationClip ArmPose(string name, float yaw, float length = 1f, bool loop = true, string bone = "Arm")
        => new AnimationClip(name, length, loop).SetRotation(bone, Interpolation.Linear, (0f, Quat.Euler(0, yaw, 0)), (length, Quat.Euler(0, yaw, 0)));

    public void Dispose() => Host.Dispose();
}

/// <summary>Mirrors "being inside this state or group" into a bool, as the parkour flag does.</summary>
sealed class FlagWhileInside : StateMachineBehaviour
{
    public string BoolName = "";
    public List<string>? Calls { get; set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetBool(BoolName, true);
        Calls?.Add("enter " + stateInfo.Name);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetBool(BoolName, false);
        Calls?.Add("exit " + stateInfo.Name);
    }
}

/// <summary>Fades its layer in when it leaves the idle state and switches it off when it leaves any other.</summary>
sealed class LayerWeightOnExit : StateMachineBehaviour
{
    public float ActiveWeight = 0.2f;
    public string IdleStateName = "Idle";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetLayerWeight(layerIndex, stateInfo.IsName(IdleStateName) ? ActiveWeight : 0f);
}

sealed class RootMotionCatcher : Behaviour, IRootMotionReceiver
{
    public Vector3 Total;
    public Quaternion Turn = Quaternion.Identity;
    public int Calls;

    public void OnAnimatorMove(Animator animator)
    {
        Total += animator.DeltaPosition;
        Turn = animator.DeltaRotation * Turn;
        Calls++;
    }
}
