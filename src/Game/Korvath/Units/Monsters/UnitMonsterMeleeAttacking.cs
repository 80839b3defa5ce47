using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Strikes a target within reach in a fixed rhythm: wind-up, blow, the rest of the animation, a pause.</summary>
public class UnitMonsterMeleeAttacking : ActorObserver<UnitMonster>
{
    public float AttackDistance = 6f;
    /// <summary>Seconds the melee animation lasts.</summary>
    public float AttackTime = 1f;
    /// <summary>Seconds of rest after the melee animation.</summary>
    public float DelayBetween = 1f;
    public int Damage = 10;

    public bool IsAttacking { get; private set; }

    // The strike is a small timer run from Update, not a routine per strike (garbage all through a fight); its
    // steps keep a routine's timing: each wait ends in a later frame, and a new strike begins the frame after a rest.
    enum Strike { None, WindUp, Melee, Rest }
    Strike strike;
    double strikeDue;
    int strikeFrame;

    UnitTargetFinder? targetFinder => Actor?.GetObserver<UnitTargetFinder>();
    UnitMonsterChaseMovement? moveModule => Actor?.GetObserver<UnitMonsterChaseMovement>();
    HumanoidMonsterAnimation? anim => Actor?.GetObserver<UnitMonsterAnimation>()?.Animation;

    public float DistanceToTarget
    {
        get
        {
            var target = targetFinder?.CurrentTargetUnit;
            var unit = Actor;
            if (!target.Exists() || unit == null) return 0f;
            return Vector3.Distance(unit.Transform.Position, target!.Transform.Position);
        }
    }

    protected override void OnCreate() => anim?.SetMeleeAttackDuration(AttackTime);

    protected override void Update()
    {
        if (strike != Strike.None)
        {
            // A strike under way runs to its end, whatever happened to the striker meanwhile.
            AdvanceStrike();
            return;
        }
        var unit = Actor;
        if (unit == null || !unit.IsAlive || IsAttacking) return;
        if (!(targetFinder?.CurrentTargetUnit).Exists()) return;
        if (moveModule is { IsMoving: true }) return;
        if (DistanceToTarget <= AttackDistance) BeginStrike();
    }

    void BeginStrike()
    {
        IsAttacking = true;
        var a = anim;
        a?.MeleeAttack();
        WaitThen(Strike.WindUp, a?.MeleeAttackDelay ?? 0f);
    }

    void WaitThen(Strike step, float seconds)
    {
        strike = step;
        strikeDue = Time.GameTimeAsDouble + seconds;
        strikeFrame = Time.FrameCount;
    }

    bool StepDue => Time.FrameCount > strikeFrame && Time.GameTimeAsDouble >= strikeDue - 1e-6;

    void AdvanceStrike()
    {
        if (strike == Strike.WindUp)
        {
            if (!StepDue) return;
            // Not tested again: a target that stepped away during the wind-up still takes the blow.
            var target = targetFinder?.CurrentTargetUnit;
            if (target.Exists()) AplyDamage(target!);
            strike = Strike.Melee;
        }
        if (strike == Strike.Melee)
        {
            if (anim is { IsMeleeMode: true }) return;
            WaitThen(Strike.Rest, DelayBetween);
            return;
        }
        if (strike == Strike.Rest && StepDue)
        {
            strike = Strike.None;
            IsAttacking = false;
        }
    }

    public void AplyDamage(Unit target) => target.GetObserver<UnitMeleeTrigger>()?.OnHit(Damage);

    protected override void OnDisable()
    {
        // A stopped strike (the body hidden after death) leaves no strike marked as running.
        strike = Strike.None;
        IsAttacking = false;
    }
}
