namespace Content.Levels;

/// <summary>One stage of a level as its file gives it: its kind, its ground, its zones and gates and what stands on it.</summary>
public sealed class StageFile
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    public required StageKind Kind { get; init; }
    public bool IsRightLooking { get; init; }
    /// <summary>The stage's stretch of road: required on road and defence stages; on an arena, the way in.</summary>
    public RoadFile? Road { get; init; }
    public ArenaFile? Arena { get; init; }
    public PlatformFile? Platform { get; init; }
    public SpawnFile? Start { get; init; }
    public required ZoneFile WakeUp { get; init; }
    public ZoneFile? Checkpoint { get; init; }
    public GateFile? StartGate { get; init; }
    public GateFile? FinishGate { get; init; }
    public required IReadOnlyList<UnitPlace> Units { get; init; }
    public IReadOnlyList<PickupPlace> Pickups { get; init; } = Array.Empty<PickupPlace>();
    public IReadOnlyList<ParkourPlace> Parkour { get; init; } = Array.Empty<ParkourPlace>();
    /// <summary>This level's tuning of the stage's boss (an arena's only): tougher parts, its own order of attacks.</summary>
    public BossTuning? Boss { get; init; }

    /// <summary>The JSON path of this stage, for messages.</summary>
    public string Field => $"stages[{Index}]";
}
