namespace DorivIriver.Korvath;

/// <summary>Counts the bosses beaten since the last loss and raises the record with it.</summary>
public class BossBeatCounter : Behaviour
{
    protected override void Awake()
    {
        SignalBus.Lobby.AddListener(OnLobby);
        SignalBus.BossDead.AddListener(OnBossDead);
    }

    protected override void OnDestroy()
    {
        SignalBus.Lobby.RemoveListener(OnLobby);
        SignalBus.BossDead.RemoveListener(OnBossDead);
    }

    void OnLobby() => SignalBus.BossBeatedCount.Value = 0;

    void OnBossDead()
    {
        int count = SignalBus.BossBeatedCount.Value + 1;
        SignalBus.BossBeatedCount.Value = count;
        if (SignalBus.BossBeatedRecord.Value < count) SignalBus.BossBeatedRecord.Value = count;
    }
}
