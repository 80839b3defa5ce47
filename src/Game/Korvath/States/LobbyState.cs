using DorivIriver.Core;

namespace DorivIriver.Korvath.States;

/// <summary>There is no lobby screen to wait for: announce the lobby and go straight on to loading the level.</summary>
public class LobbyState : AppStateController
{
    protected override void OnInit() { }

    protected override void OnEnter()
    {
        SignalBus.Lobby.Raise();
        GoToState<LevelLoadState>();
    }

    protected override void OnExit() { }
}
