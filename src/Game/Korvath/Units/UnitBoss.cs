namespace DorivIriver.Korvath;

/// <summary>The arena's boss; publishes itself, its respawn and its death.</summary>
public class UnitBoss : Unit
{
    public override void Create()
    {
        base.Create();
        SignalBus.CurrentBoss.Value = this;
    }

    public override void Respawn()
    {
        base.Respawn();
        SignalBus.BossRespawned.Raise();
    }

    public override void Death()
    {
        base.Death();
        SignalBus.BossDead.Raise();
    }
}
