/*
 * Announces the loaded level on SignalBus, then holds the flow until PlayerReadyRequest moves it
 * to LevelState.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath.States;

/// <summary>The level is loaded: wait for the player to say go.</summary>
public class LevelStartState : AppStateController
{
    protected override void OnInit() { }

    protected override void OnEnter()
    {
        // Added before LevelStart is raised, so a listener answering with a ready request is
        // heard.
        SignalBus.PlayerReadyRequest.AddListener(OnReadyToStart);
        SignalBus.LevelStart.Raise();
        Log.Info($"Level {SignalBus.CurrentLevel.Value?.SceneName} is ready to start");
    }

    void OnReadyToStart() => GoToState<LevelState>();

    protected override void OnExit() => SignalBus.PlayerReadyRequest.RemoveListener(OnReadyToStart);
}
