using Engine.Animation;

namespace DorivIriver.Korvath;

/// <summary>
/// The player model's animation: owns the controller's parameter names and turns the game's requests into
/// parameter writes. Root motion goes to <see cref="OnAnimMove"/>, so the model never walks off on its own.
/// </summary>
public class HumanoidPlayerAnimation : Behaviour, IRootMotionReceiver
{
    public const int ShootRunLayer = 1;
    public const int ThrowLayer = 2;

    public Animator? anim;

    public string runBoolName = "Running";
    public string fireBoolName = "Shooting";
    public string runSpeedName = "RunSpeed";
    public string deathTriggerName = "Death";
    public string victoryTriggerName = "Victory";
    public string hitTriggerName = "Hit";
    public string moveXBlendName = "VelocityX";
    public string moveYBlendName = "VelocityY";
    public string moveRightBoolName = "IsMovingRight";
    public string throwTriggerName = "Throw";
    public string parkourTriggerName = "Parkour";
    public string parkourTrickName = "ParkourTrick";
    public string parkourFlagName = "ParkourStateFlag";

    /// <summary>Seconds from the throw trigger to the grenade leaving the hand.</summary>
    public float throwDelay;
    public AnimationClip? throwClip;

    /// <summary>Called with the position delta and rotation delta whenever the controller applies root motion.</summary>
    public Action<Vector3, Quaternion>? OnAnimMove { get; set; }

    public float ThrowDelay => throwDelay;
    public float ThrowDuration => throwClip?.Length ?? 0f;

    // Without an animator there is nothing to read: every read answers "off".
    bool Ready => Anim != null;
    Animator? Anim => anim ??= GetComponent<Animator>();

    public bool IsRunning
    {
        get => Ready && anim!.GetBool(runBoolName);
        set => Anim?.SetBool(runBoolName, value);
    }

    public bool IsShooting
    {
        get => Ready && anim!.GetBool(fireBoolName);
        set => Anim?.SetBool(fireBoolName, value);
    }

    public float RunSpeed
    {
        get => Ready ? anim!.GetFloat(runSpeedName) : 0f;
        set => Anim?.SetFloat(runSpeedName, value);
    }

    public bool IsMovingRight
    {
        get => Ready && anim!.GetBool(moveRightBoolName);
        set => Anim?.SetBool(moveRightBoolName, value);
    }

    public Vector2 MoveVector
    {
        get => Ready ? new Vector2(anim!.GetFloat(moveXBlendName), anim.GetFloat(moveYBlendName)) : Vector2.Zero;
        set
        {
            var a = Anim;
            if (a == null) return;
            a.SetFloat(moveXBlendName, value.X);
            a.SetFloat(moveYBlendName, value.Y);
        }
    }

    public bool IsParkouring => Ready && anim!.GetBool(parkourFlagName);

    public float ShootRunLayerWeight
    {
        get => Ready ? anim!.GetLayerWeight(ShootRunLayer) : 0f;
        set => Anim?.SetLayerWeight(ShootRunLayer, value);
    }

    public float ThrowLayerWeight
    {
        get => Ready ? anim!.GetLayerWeight(ThrowLayer) : 0f;
        set => Anim?.SetLayerWeight(ThrowLayer, value);
    }

    /// <summary>The controller's root displacement of the last evaluated frame.</summary>
    public Vector3 AnimDelta => Anim?.DeltaPosition ?? Vector3.Zero;

    public void Death() => Anim?.SetTrigger(deathTriggerName);
    public void Victory() => Anim?.SetTrigger(victoryTriggerName);
    public void Hit() => Anim?.SetTrigger(hitTriggerName);
    public void Throw() => Anim?.SetTrigger(throwTriggerName);

    public void Parkour(ParkourTrick trick)
    {
        var a = Anim;
        if (a == null) return;
        a.SetInteger(parkourTrickName, (int)trick);
        a.SetTrigger(parkourTriggerName);
    }

    protected override void Awake() => anim ??= GetComponent<Animator>();

    public void OnAnimatorMove(Animator animator) => OnAnimMove?.Invoke(animator.DeltaPosition, animator.DeltaRotation);
}
