using DorivIriver.Core;

namespace DorivIriver.Korvath.States;

/// <summary>The level ended won or lost: wait for the player, offer an interstitial, then load the next or the same level.</summary>
public class LevelFinishState : AppStateController
{
    protected override void OnInit() { }

    protected override void OnEnter()
    {
        // Listeners of LevelFinish still read the old BossLevelIndex.
        SignalBus.LevelFinish.Raise();
        if (SignalBus.LevelSucceed.Value) SignalBus.BossLevelIndex.Value += 1;
        else SignalBus.BossLevelIndex.Value = 0;
        SignalBus.PlayerReadyRequest.AddListener(OnReadyToLoadNext);
    }

    void OnReadyToLoadNext() => SignalBus.FinishInterAdsRequest.Raise(LoadNext);

    void LoadNext()
    {
        // The continuation may come late or twice (an advertisement closing): only the first, while here, counts.
        if (!IsActive) return;
        if (!SignalBus.LevelSucceed.Value)
        {
            // The lobby passes on to loading the same level; the stage index is kept.
            GoToState<LobbyState>();
            return;
        }
        SignalBus.CurrentStageIndex.Value = 0;
        LevelManager.Instance.SetNextLevel();
        GoToState<LevelLoadState>();
    }

    protected override void OnExit() => SignalBus.PlayerReadyRequest.RemoveListener(OnReadyToLoadNext);
}
