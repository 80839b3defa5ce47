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

    // made with the sequencer and as the first stage begins: the later stages finish and begin in the middle of a run
    readonly Action onStageFinish;
    string[] clearedLines = Array.Empty<string>();

    public RaidStagesPlayer() => onStageFinish = OnStageFinish;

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
        if (clearedLines.Length != Stages.Count) PrepareClearedLines();
        stage.StageCompleteRequest = onStageFinish;
        stage.Activate();
        SignalBus.CurrentStageIndex.Value = stageIndex;
        SignalBus.CurrentStage.Value = stage;
    }

    public void ActivateNextStage()
    {
        if (!IsLastStage) ActivateStage(CurrentStageIndex + 1);
    }

    void PrepareClearedLines()
    {
        clearedLines = new string[Stages.Count];
        for (int i = 0; i < clearedLines.Length; i++) clearedLines[i] = ClearedLine(i);
    }

    string ClearedLine(int index) => $"Stage {index + 1} of {Stages.Count} cleared: {Stages[index]?.Name}";

    void OnStageFinish()
    {
        var stage = CurrentStage;
        if (stage == null) return;
        stage.StageCompleteRequest = null;
        Log.Info(CurrentStageIndex < clearedLines.Length ? clearedLines[CurrentStageIndex] : ClearedLine(CurrentStageIndex));
        // The stage raises StageFinish from inside: the level driver has reacted before this returns.
        stage.Deactivate();
        OnStageFinished?.Invoke();
    }
}
