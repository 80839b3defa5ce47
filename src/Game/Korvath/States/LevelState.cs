using DorivIriver.Core;

namespace DorivIriver.Korvath.States;

/// <summary>The level is being played; when the level scene finishes, the finish state follows after a short delay.</summary>
public class LevelState : AppStateController
{
    /// <summary>Seconds between the end of the level scene and the finish state.</summary>
    public float DelayBeforeFinish = 1f;

    RoutineHandle? pendingFinish;

    protected override void OnInit() { }

    protected override void OnEnter()
    {
        SignalBus.Level.Raise();
        SignalBus.LevelSceneFinish.AddListener(OnFinishScene);
        SignalBus.StageFinish.AddListener(OnFinishStage);
        var logic = SignalBus.RaidSceneLogic.Value;
        if (logic.Exists()) logic.Begin();
        else Log.Error("The level scene has no RaidSceneLogic: the level cannot begin.");
    }

    void OnFinishStage(RaidStage stage) { }

    void OnFinishScene() => pendingFinish = InvokeDelayed(LoadNext, DelayBeforeFinish);

    void LoadNext() => GoToState<LevelFinishState>();

    protected override void OnExit()
    {
        SignalBus.LevelSceneFinish.RemoveListener(OnFinishScene);
        SignalBus.StageFinish.RemoveListener(OnFinishStage);
        // Left early (another level was chosen): the finish of the old attempt must not follow later.
        pendingFinish?.Stop();
        pendingFinish = null;
    }
}
