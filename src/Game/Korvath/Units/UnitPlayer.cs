namespace DorivIriver.Korvath;

/// <summary>The player's character; publishes itself and its death.</summary>
public class UnitPlayer : Unit
{
    public override void Create()
    {
        base.Create();
        SignalBus.Player.Value = this;
    }

    public override void Death()
    {
        base.Death();
        SignalBus.PlayerDead.Raise();
    }
}
