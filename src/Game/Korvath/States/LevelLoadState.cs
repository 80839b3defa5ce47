using System.Collections;
using DorivIriver.Core;

namespace DorivIriver.Korvath.States;

/// <summary>Loads the level scene, lets it wake, then moves on to the level start.</summary>
public class LevelLoadState : AppStateController
{
    RoutineHandle? loading;

    protected override void OnInit() { }

    // Held by a handle: entering again (the cheat menu does) restarts the load instead of running two.
    protected override void OnEnter() => RestartRoutine(ref loading, LevelLoading());

    protected override void OnExit() { }

    IEnumerator LevelLoading()
    {
        RaidSceneLogic.AutoBegin = false;
        var manager = LevelManager.Instance;
        SignalBus.CurrentLevel.Value = manager.CurrentLevelCustom ?? manager.CurrentLevel;
        LevelLoader.Instance.LoadLevel(SignalBus.CurrentLevel.Value);
        // The scene is built at the end of this frame; the second frame end comes after its objects started.
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        SignalBus.LevelLoad.Raise();
        GoToState<LevelStartState>();
    }
}
