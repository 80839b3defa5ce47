using DorivIriver.Core;

namespace DorivIriver.Korvath.States;

/// <summary>Keeps the start scene's objects across level loads, then moves on to the lobby.</summary>
public class LoadingState : AppStateController
{
    protected override void OnInit() { }

    protected override void OnEnter()
    {
        var scenes = EngineHost.Current!.Scenes;
        foreach (var root in scenes.ActiveScene.GetRootObjects()) scenes.MarkPersistent(root);
        GoToState<LobbyState>();
    }

    protected override void OnExit() { }
}
