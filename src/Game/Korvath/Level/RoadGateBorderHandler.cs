namespace DorivIriver.Korvath;

/// <summary>Keeps the player short of a road stage's closed finish gate, and from going back past it later.</summary>
public class RoadGateBorderHandler : Behaviour
{
    /// <summary>World units kept free before the gate.</summary>
    public float BorderSize = 5f;

    public RaidStage? RaidStage;

    Gate? hookedGate;
    RoadMoveZone? hookedZone;

    RoadMoveZone? roadZone => RaidStage?.MoveZone as RoadMoveZone;

    // made with the handler: each road stage hooks its gate as it begins, in the middle of a run
    readonly Action onGateOpened;

    public RoadGateBorderHandler() => onGateOpened = OnGateOpened;

    protected override void Awake() => RaidStage ??= GetComponentInParent<RaidStage>();

    protected override void OnEnable()
    {
        if (RaidStage != null) RaidStage.OnStageActive += OnStageActivated;
    }

    protected override void OnDisable()
    {
        if (RaidStage != null) RaidStage.OnStageActive -= OnStageActivated;
        Unhook();
    }

    void OnStageActivated()
    {
        var stage = RaidStage;
        var gate = stage?.FinishGate;
        var zone = roadZone;
        if (stage == null || gate == null || zone == null) return;

        float length = zone.Path != null ? zone.Path.Length : 0f;
        float g = zone.GetProgressByPosition(gate.Transform.Position);
        float border = length > 0f ? g - BorderSize / length : g;
        zone.ProgressBorderMax = border;

        var sequencer = SignalBus.RaidScene.Value?.RaidStages;
        if (sequencer != null && !sequencer.IsLastStage)
        {
            int next = sequencer.CurrentStageIndex + 1;
            if (next < sequencer.Stages.Count && sequencer.Stages[next]?.MoveZone is RoadMoveZone nextRoad)
                nextRoad.ProgressBorderMin = border;
        }

        Unhook();
        hookedGate = gate;
        hookedZone = zone;
        gate.OnOpened.Add(onGateOpened);
    }

    void OnGateOpened()
    {
        if (hookedZone != null) hookedZone.ProgressBorderMax = 1f;
    }

    void Unhook()
    {
        if (hookedGate != null) hookedGate.OnOpened.Remove(onGateOpened);
        hookedGate = null;
        hookedZone = null;
    }
}
