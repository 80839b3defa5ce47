namespace DorivIriver.Korvath;

/// <summary>The boss's look-at: it turns at the boss record's speed.</summary>
public class UnitMonsterLookAtTarget : UnitLookAtTarget
{
    UnitBossData? bossData => Actor?.GetObserver<UnitMonsterDataHolder>()?.Data;

    protected override void OnRespawn()
    {
        var data = bossData;
        if (data != null) RotationSpeed = data.RotationSpeed;
    }
}
