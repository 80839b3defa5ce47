namespace DorivIriver.Korvath;

/// <summary>The boss's attacker: its settings come from the boss record, it waits out taunts and sometimes taunts after a phase.</summary>
public class UnitMonsterPhaseAttacker : UnitPhaseAttacker
{
    public float TauntAnimProbability = 0.3f;

    HumanoidMonsterAnimation? bossAnim => BossModules.Anim(Actor);
    UnitBossData? bossData => Actor?.GetObserver<UnitMonsterDataHolder>()?.Data;

    public override bool CanAttackFlag
    {
        get
        {
            var anim = bossAnim;
            return anim == null || !anim.IsTauntMode;
        }
        set => base.CanAttackFlag = value;
    }

    protected override void OnRespawn()
    {
        base.OnRespawn();
        var data = bossData;
        if (data == null) return;
        StopAttackOnHit = data.StopAttackOnHit;
        MinAttackDelay = data.AttackModeDelay;
    }

    protected override void OnPhaseStopped()
    {
        base.OnPhaseStopped();
        if (Rng.Value <= TauntAnimProbability) bossAnim?.Taunt();
    }
}
