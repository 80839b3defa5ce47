using Engine.Animation;

namespace DorivIriver.Korvath;

/// <summary>
/// A monster's or the boss's animation: parameter names, the conversion between real seconds and clip time
/// for the timed attacks, and the state tests the attack logic waits on.
/// </summary>
public class HumanoidMonsterAnimation : Behaviour
{
    public Animator? anim;
    public AnimatorRootInformer? animInformer;

    public string victoryTriggerName = "Victory";
    public string hitTriggerName = "Hit";
    public string voidZoneTriggerName = "ZoneAttack";
    public string gunBoolName = "GunShooting";
    public string runBoolName = "Running";
    public string aliveBoolName = "Alive";
    public string deathTriggerName = "Death";
    public string deathTypeName = "DeathType";
    public string tauntTriggerName = "Taunt";
    public string tauntStateName = "Taunt";
    public string attackBoolName = "Attacking";
    public string attackMultiplierName = "AttackMultiplier";
    public string laserAttackBoolName = "LaserAttacking";
    public string laserPreapreMultiplierName = "LaserPrepareMultiplier";
    public string meleeTrigerName = "MeleeAttack";
    public string meleeStateName = "Melee";
    public string meleeMultiplierName = "MeleeMultiplier";

    /// <summary>The artillery throw.</summary>
    public AnimationClip? attackClip;
    /// <summary>Seconds into the throw clip at which the shell leaves the hand.</summary>
    public float attackTimePoint = 1f;
    public AnimationClip? laserPrepareClip;
    public AnimationClip? laserFinishClip;
    public AnimationClip? meleeClip;
    /// <summary>Seconds into the melee clip at which the blow lands.</summary>
    public float meleeTimePoint = 1f;

    Animator? Anim => anim ??= GetComponent<Animator>();

    AnimatorRootInformer? Informer
    {
        get
        {
            if (animInformer == null)
            {
                var a = Anim;
                animInformer = a != null ? a.GetComponent<AnimatorRootInformer>() : GetComponent<AnimatorRootInformer>();
            }
            return animInformer;
        }
    }

    /// <summary>Root motion of the model, relayed by its <see cref="AnimatorRootInformer"/>.</summary>
    public Action<Vector3, Quaternion>? OnAnimMove
    {
        get => Informer?.OnAnimMove;
        set
        {
            var informer = Informer;
            if (informer != null) informer.OnAnimMove = value;
        }
    }

    public Vector3 AnimDelta => Anim?.DeltaPosition ?? Vector3.Zero;

    public float attackAnimDuration => attackClip?.Length ?? 0f;
    public float meleeAnimDuration => meleeClip?.Length ?? 0f;

    public bool IsGunShooting
    {
        get => Anim?.GetBool(gunBoolName) ?? false;
        set => Anim?.SetBool(gunBoolName, value);
    }

    public bool IsRunning
    {
        get => Anim?.GetBool(runBoolName) ?? false;
        set => Anim?.SetBool(runBoolName, value);
    }

    public bool IsBombarerAttacking
    {
        get => Anim?.GetBool(attackBoolName) ?? false;
        set => Anim?.SetBool(attackBoolName, value);
    }

    public bool IsLaserAttacking
    {
        get => Anim?.GetBool(laserAttackBoolName) ?? false;
        set => Anim?.SetBool(laserAttackBoolName, value);
    }

    /// <summary>Makes the throw animation last <paramref name="duration"/> seconds.</summary>
    public void SetThrowAttackDuration(float duration) => SetDuration(attackMultiplierName, attackAnimDuration, duration);

    /// <summary>Makes the melee animation last <paramref name="duration"/> seconds.</summary>
    public void SetMeleeAttackDuration(float duration) => SetDuration(meleeMultiplierName, meleeAnimDuration, duration);

    /// <summary>Real seconds from the start of a throw to the release.</summary>
    public float ThrowAttackDelay => Delay(attackTimePoint, attackMultiplierName);

    /// <summary>Real seconds from the melee trigger to the blow.</summary>
    public float MeleeAttackDelay => Delay(meleeTimePoint, meleeMultiplierName);

    public float LaserPrepareDuration
    {
        get
        {
            var a = Anim;
            if (a == null || laserPrepareClip == null) return 0f;
            return Delay(laserPrepareClip.Length, laserPreapreMultiplierName);
        }
    }

    public float LaserFinishDuration => laserFinishClip?.Length ?? 0f;

    public bool IsTauntMode => InState(tauntStateName);
    public bool IsMeleeMode => InState(meleeStateName);

    public void Victory() => Anim?.SetTrigger(victoryTriggerName);
    public void Hit() => Anim?.SetTrigger(hitTriggerName);
    public void ZoneAttack() => Anim?.SetTrigger(voidZoneTriggerName);
    public void Taunt() => Anim?.SetTrigger(tauntTriggerName);
    public void MeleeAttack() => Anim?.SetTrigger(meleeTrigerName);

    public void Death(int type)
    {
        var a = Anim;
        if (a == null) return;
        a.SetBool(aliveBoolName, false);
        a.SetInteger(deathTypeName, type);
        a.SetTrigger(deathTriggerName);
    }

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        _ = Informer;
    }

    bool InState(string stateName)
    {
        var a = Anim;
        if (a == null) return false;
        if (a.GetCurrentStateInfo(0).IsName(stateName)) return true;
        return a.IsInTransition(0) && a.GetTransitionInfo(0).IsUserName(stateName);
    }

    void SetDuration(string multiplierName, float clipLength, float duration)
    {
        var a = Anim;
        if (a == null) return;
        // A duration of zero or less has no speed that plays it; keep the last one rather than write infinity.
        if (!(duration > 0) || !float.IsFinite(duration))
        {
            Log.Warning($"{SceneObject.Name}: animation duration {duration} for '{multiplierName}' must be above zero; the speed is left as it was.");
            return;
        }
        a.SetFloat(multiplierName, clipLength / duration);
    }

    float Delay(float clipSeconds, string multiplierName)
    {
        var a = Anim;
        if (a == null) return 0f;
        float multiplier = a.GetFloat(multiplierName);
        // A stopped clip never reaches its moment; answer "now" rather than an endless wait.
        if (!(multiplier > 0) || !float.IsFinite(multiplier)) return 0f;
        return clipSeconds / multiplier;
    }
}
