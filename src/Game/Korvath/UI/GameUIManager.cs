using DorivIriver.Core;
using DorivIriver.Korvath.UI;

namespace DorivIriver.Korvath;

/// <summary>Chooses the full-screen frame for each moment of the level flow.</summary>
public class GameUIManager : Behaviour
{
    public FrameUIManager? FrameManager;

    // Subscribed once for the run: the manager lives in the start scene with the frames.
    protected override void Awake()
    {
        SignalBus.LevelStart.AddListener(OnLevelStart);
        SignalBus.Level.AddListener(OnLevel);
        SignalBus.StageStart.AddListener(OnStageStart);
        SignalBus.StageFinish.AddListener(OnStageFinish);
        SignalBus.LevelFinish.AddListener(OnLevelFinish);
    }

    void OnLevelStart() => Show<UILevelStartFrame>();

    void OnLevel() => Show<UILevelFrame>();

    void OnStageStart(RaidStage stage)
    {
        if (FrameManager == null) return;
        var frame = FrameManager.GetFrame<UILevelFrame>();
        if (frame != null && !frame.IsShown) Show<UILevelFrame>();
    }

    void OnStageFinish(RaidStage stage)
    {
        // a level started alone runs its stages back to back: no card waits for a NEXT that nobody listens to
        if (RaidSceneLogic.AutoBegin) return;
        var stages = SignalBus.RaidScene.Value?.RaidStages;
        if (stages != null && stages.IsLastStage) return;
        Show<UIStageFinish>();
    }

    void OnLevelFinish() => Show<UILevelFinishFrame>();

    void Show<T>() where T : UIFrame => FrameManager?.ShowFrame<T>(true, true);
}
