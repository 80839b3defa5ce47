using DorivIriver.Korvath;

namespace Content.Levels;

// What a level file (data/levels/<Name>.json) says, after it has been read and checked.
// Places are world positions [x, y, z]; angles are degrees about the vertical axis, 0 along +Z.

public enum StageKind { Road, Defence, Arena }

/// <summary>One level: the player's template and the stages in play order.</summary>
public sealed class LevelFile
{
    /// <summary>The file it was read from, for messages.</summary>
    public required string Path { get; init; }
    /// <summary>The scene name: the file name without its extension.</summary>
    public required string Name { get; init; }
    public required string PlayerTemplate { get; init; }
    public required IReadOnlyList<StageFile> Stages { get; init; }
}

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

public sealed class RoadFile
{
    /// <summary>The points the road runs through (at least two).</summary>
    public required IReadOnlyList<Vector3> Points { get; init; }
    public required float Width { get; init; }
    public float BorderHeight { get; init; } = 0.8f;
}

public sealed class ArenaFile
{
    public required Vector3 Center { get; init; }
    public required float MinRadius { get; init; }
    public required float MaxRadius { get; init; }
}

/// <summary>The floor a defence stage is held on: a rectangle turned by Yaw.</summary>
public sealed class PlatformFile
{
    public required Vector3 Center { get; init; }
    /// <summary>Width (across, local X) and depth (local Z).</summary>
    public required Vector2 Size { get; init; }
    public float Yaw { get; init; }
}

/// <summary>A place on the stage's road (At, 0 … 1 along its stretch) or in the world.</summary>
public sealed class SpawnFile
{
    public float? At { get; init; }
    public Vector3? Position { get; init; }
    public float Yaw { get; init; }
}

/// <summary>A trigger zone: across the stage's road at At, or a box (Center, Size), or a ball (Center, Radius).</summary>
public sealed class ZoneFile
{
    public float? At { get; init; }
    /// <summary>Length along the road of a zone placed by At.</summary>
    public float Depth { get; init; } = 3f;
    public Vector3? Center { get; init; }
    public Vector3? Size { get; init; }
    public float? Radius { get; init; }
}

/// <summary>A gate across the stage's road at At (0 … 1 along its stretch).</summary>
public sealed class GateFile
{
    public required float At { get; init; }
    /// <summary>World units kept free before a closed finish gate.</summary>
    public float Border { get; init; } = 5f;
}

public sealed class UnitPlace
{
    public required string Template { get; init; }
    public required Vector3 Position { get; init; }
    public float Yaw { get; init; }
    /// <summary>The unit's health is multiplied by this (a horde of weaker runners); a boss is tuned by the stage's boss instead.</summary>
    public float HealthScale { get; init; } = 1f;
    /// <summary>The JSON path of this entry, for messages.</summary>
    public required string Field { get; init; }
}

/// <summary>A pickup on the stage: at At along its road (Offset metres to the right of the centre line), or at Position.</summary>
public sealed class PickupPlace
{
    public required string Template { get; init; }
    public float? At { get; init; }
    public float Offset { get; init; }
    public Vector3? Position { get; init; }
    public float Yaw { get; init; }
    public required string Field { get; init; }
}

/// <summary>A parkour zone across the stage's road: at At (turned along the road), or at Position turned by Yaw.</summary>
public sealed class ParkourPlace
{
    public required ParkourTrick Trick { get; init; }
    public float? At { get; init; }
    public Vector3? Position { get; init; }
    public float Yaw { get; init; }
    public required string Field { get; init; }
}

/// <summary>The attack phases a boss may be given, by their names in a level file.</summary>
public enum BossPhase { Laser, Artillery, Zones }

public sealed class BossTuning
{
    /// <summary>Every armour part's health, and so the boss's, is multiplied by this.</summary>
    public float HealthScale { get; init; } = 1f;
    /// <summary>The phases in the order the boss plays them; null keeps the template's.</summary>
    public IReadOnlyList<BossPhase>? Phases { get; init; }
    /// <summary>The longest pause between two attacks, in seconds; null keeps the template's.</summary>
    public float? MaxAttackDelay { get; init; }
    public required string Field { get; init; }
}
