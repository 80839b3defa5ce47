namespace DorivIriver.Korvath;

/// <summary>The level's stages in play order; activates them one at a time.</summary>
public class RaidStagesPlayer : Behaviour
{
    public List<RaidStage> Stages = new();

    public int CurrentStageIndex { get; private set; }

    public RaidStage? CurrentStage
        => CurrentStageIndex >= 0 && CurrentStageIndex < Stages.Count ? Stages[CurrentStageIndex] : null;

    public bool IsLastStage => CurrentStageIndex >= Stages.Count - 1;

    /// <summary>Raised after the current stage has been deactivated.</summary>
    public event Action? OnStageFinished;

    /// <summary>What the editor does: every stage below the sequencer, in hierarchy order.</summary>
    public void CollectStages()
    {
        Stages.Clear();
        Stages.AddRange(GetComponentsInChildren<RaidStage>(true));
    }

    protected override void Awake() => SignalBus.CurrentStage.Value = CurrentStage;

    public void ActivateStage(int stageIndex)
    {
        if (Stages.Count == 0) return;
        CurrentStageIndex = Math.Clamp(stageIndex, 0, Stages.Count - 1);
        var stage = CurrentStage!;
        stage.StageCompleteRequest = OnStageFinish;
        stage.Activate();
        SignalBus.CurrentStageIndex.Value = stageIndex;
        SignalBus.CurrentStage.Value = stage;
    }

    public void ActivateNextStage()
    {
        if (!IsLastStage) ActivateStage(CurrentStageIndex + 1);
    }

    void OnStageFinish()
    {
        var stage = CurrentStage;
        if (stage == null) return;
        stage.StageCompleteRequest = null;
        Log.Info($"Stage {CurrentStageIndex + 1} of {Stages.Count} cleared: {stage.Name}");
        // The stage raises StageFinish from inside: the level driver has reacted before this returns.
        stage.Deactivate();
        OnStageFinished?.Invoke();
    }
}
