using System.Collections;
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

    RoutineHandle? attackRoutine;
    WaitWhile? waitMelee;
    WaitSeconds? windUpWait, pauseWait;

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
        var unit = Actor;
        if (unit == null || !unit.IsAlive || IsAttacking) return;
        if (!(targetFinder?.CurrentTargetUnit).Exists()) return;
        if (moveModule is { IsMoving: true }) return;
        if (DistanceToTarget <= AttackDistance) attackRoutine = StartRoutine(Attacking());
    }

    IEnumerator Attacking()
    {
        IsAttacking = true;
        var a = anim;
        a?.MeleeAttack();
        float windUp = a?.MeleeAttackDelay ?? 0f;
        if (windUpWait == null || windUpWait.Seconds != windUp) windUpWait = Wait.Seconds(windUp);
        yield return windUpWait;
        // Not tested again: a target that stepped away during the wind-up still takes the blow.
        var target = targetFinder?.CurrentTargetUnit;
        if (target.Exists()) AplyDamage(target!);
        waitMelee ??= Wait.While(() => anim is { IsMeleeMode: true });
        yield return waitMelee;
        if (pauseWait == null || pauseWait.Seconds != DelayBetween) pauseWait = Wait.Seconds(DelayBetween);
        yield return pauseWait;
        IsAttacking = false;
    }

    public void AplyDamage(Unit target) => target.GetObserver<UnitMeleeTrigger>()?.OnHit(Damage);

    protected override void OnDisable()
    {
        // A stopped strike (the body hidden after death) leaves no strike marked as running.
        IsAttacking = false;
    }
}
