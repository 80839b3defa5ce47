using DorivIriver.Core;
using Engine.Splines;

namespace DorivIriver.Korvath;

/// <summary>
/// The line the player moves along during a stage. The player's place is one number, its progress
/// (0 … 1); a move is a signed distance in world units, positive toward growing progress.
/// </summary>
public abstract class MoveZone : Behaviour
{
    public abstract Vector3 GetForward(Vector3 position);
    public abstract Vector3 MoveAlongPath(ref float progress, float moveDelta);
    public abstract Vector3 GetPositionByProgress(float progress);
    public abstract Vector3 GetForwardByProgress(float progress);
    public abstract float GetProgressByPosition(Vector3 position);
    public abstract Vector3 ClampPosition(Vector3 position);
}

/// <summary>A road: a spline between two progress borders.</summary>
public class RoadMoveZone : MoveZone
{
    const float NearestAccuracy = 1000f;

    /// <summary>Whether ClampPosition snaps to the road.</summary>
    public bool Clamp = true;

    public BezierSpline? Path;

    public float ProgressBorderMin { get; set; } = 0f;
    public float ProgressBorderMax { get; set; } = 1f;

    public override Vector3 MoveAlongPath(ref float progress, float moveDelta)
    {
        // The clamp comes before the move: one step may overshoot a border, the next pulls it back.
        progress = Math.Clamp(progress, ProgressBorderMin, Math.Max(ProgressBorderMin, ProgressBorderMax));
        if (Path == null) return Transform.Position;
        return Path.MoveAlong(ref progress, moveDelta);
    }

    public override Vector3 GetPositionByProgress(float progress) => Path != null ? Path.GetPoint(progress) : Transform.Position;

    public override Vector3 GetForwardByProgress(float progress) => Path != null ? Path.GetTangent(progress) : Transform.Forward;

    public override float GetProgressByPosition(Vector3 position)
    {
        if (Path == null) return 0f;
        Path.GetNearestPoint(position, NearestAccuracy, out float t);
        return t;
    }

    public override Vector3 GetForward(Vector3 position)
    {
        if (Path == null) return Transform.Forward;
        Path.GetNearestPoint(position, NearestAccuracy, out float t);
        return Path.GetTangent(t).Normalized();
    }

    public override Vector3 ClampPosition(Vector3 position)
    {
        if (!Clamp || Path == null) return position;
        var nearest = Path.GetNearestPoint(position, NearestAccuracy, out _);
        return new Vector3(nearest.X, position.Y, nearest.Z);
    }
}

/// <summary>
/// An arena: a ring around the zone's position. The player joins it from the incoming zone (the road
/// leading in) and then circles; progress is the fraction of a full turn.
/// </summary>
public class ArenaMoveZone : MoveZone
{
    /// <summary>Degrees added to the entry angle when the player joins the ring.</summary>
    public static float EnterAngleOffset = -90f;

    /// <summary>
    /// The ground height under a point of the ring, for every arena without its own <see cref="Ground"/>; with
    /// neither, the ring runs at the height of its centre.
    /// </summary>
    public static Func<Vector3, float>? GroundHeight;

    /// <summary>This arena's ground under a point of the ring (a built level's floor); called every step on the ring, so it allocates nothing.</summary>
    public Func<Vector3, float>? Ground;

    public float MinRaduis = 5f;
    public float MaxRadius = 10f;
    public MoveZone? IncomingZone;
    /// <summary>Distance outside the outer radius at which the player joins the ring.</summary>
    public float PositionThreshold = 0.5f;
    /// <summary>Progress on the incoming zone at which the player joins the ring in any case.</summary>
    public float ProgressThreshold = 0.999f;

    public bool HasTransfered { get; private set; }

    /// <summary>The ring the player runs on.</summary>
    public float Radius => (MaxRadius + MinRaduis) / 2f;

    bool OnIncoming => !HasTransfered && IncomingZone != null;

    /// <summary>Horizontal distance from the centre, minus the outer radius.</summary>
    float DistanceToZone(Vector3 q)
    {
        var c = Transform.Position;
        float dx = q.X - c.X, dz = q.Z - c.Z;
        return MathF.Sqrt(dx * dx + dz * dz) - MaxRadius;
    }

    public override Vector3 MoveAlongPath(ref float progress, float moveDelta)
    {
        if (OnIncoming)
        {
            var q = IncomingZone!.GetPositionByProgress(progress);
            if (progress < ProgressThreshold && DistanceToZone(q) > PositionThreshold)
                return IncomingZone.MoveAlongPath(ref progress, moveDelta);
            // The entry angle is read from the world x and z of the joining point.
            progress = (MathF.Atan2(q.Z, q.X) + EnterAngleOffset * MathF.PI / 180f) / (2f * MathF.PI);
        }
        HasTransfered = true;

        float p0 = progress;
        float radius = Radius;
        float dA = radius > 0f ? moveDelta / radius : 0f;
        float p = p0 + dA / (2f * MathF.PI);
        if (p < 0f) p += 1f;
        else if (p > 1f) p -= 1f;
        progress = p;

        float a = p0 * 2f * MathF.PI + dA;
        var c = Transform.Position;
        var point = c + radius * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        point.Y = Ground != null ? Ground(point) : GroundHeight != null ? GroundHeight(point) : c.Y;
        return point;
    }

    public override float GetProgressByPosition(Vector3 position)
    {
        if (OnIncoming) return IncomingZone!.GetProgressByPosition(position);
        return MathF.Atan2(position.Z, position.X) / (2f * MathF.PI);
    }

    public override Vector3 GetPositionByProgress(float progress)
    {
        float a = 2f * MathF.PI * progress;
        return Transform.Position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    public override Vector3 GetForwardByProgress(float progress)
        => TurnedTowardGrowingProgress(Transform.Position - GetPositionByProgress(progress));

    public override Vector3 GetForward(Vector3 position)
    {
        if (OnIncoming) return IncomingZone!.GetForward(position);
        return TurnedTowardGrowingProgress(Transform.Position - position);
    }

    public override Vector3 ClampPosition(Vector3 position)
    {
        if (!HasTransfered && DistanceToZone(position) > PositionThreshold && IncomingZone != null)
            return IncomingZone.ClampPosition(position);
        HasTransfered = true;

        var c = Transform.Position;
        var v = position - c;
        float length = v.Length();
        if (length < 1e-6f) return position;
        return c + v / length * Math.Clamp(length, MinRaduis, Math.Max(MinRaduis, MaxRadius));
    }

    /// <summary>The vector toward the centre turned a quarter clockwise seen from above: (x, z) → (z, −x).</summary>
    static Vector3 TurnedTowardGrowingProgress(Vector3 toCentre)
        => new Vector3(toCentre.Z, 0f, -toCentre.X).Normalized();
}

/// <summary>Keeps the player short of a road stage's closed finish gate, and from going back past it later.</summary>
public class RoadGateBorderHandler : Behaviour
{
    /// <summary>World units kept free before the gate.</summary>
    public float BorderSize = 5f;

    public RaidStage? RaidStage;

    Gate? hookedGate;
    RoadMoveZone? hookedZone;

    RoadMoveZone? roadZone => RaidStage?.MoveZone as RoadMoveZone;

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
        gate.OnOpened += OnGateOpened;
    }

    void OnGateOpened()
    {
        if (hookedZone != null) hookedZone.ProgressBorderMax = 1f;
    }

    void Unhook()
    {
        if (hookedGate != null) hookedGate.OnOpened -= OnGateOpened;
        hookedGate = null;
        hookedZone = null;
    }
}

/// <summary>Debugging aid: the point of a path nearest to the player, and the path's direction there.</summary>
public class PlayerPathVisualizer : Behaviour
{
    public BezierSpline? Path;

    public Vector3 CurrentPathPosition { get; private set; }
    public Vector3 CurrentPathDirection { get; private set; }

    protected override void Update()
    {
        var player = SignalBus.Player.Value;
        if (Path == null || !player.Exists()) return;
        CurrentPathPosition = Path.GetNearestPoint(player!.Transform.Position, 1000f, out float t);
        CurrentPathDirection = Path.GetTangent(t).Normalized();
    }
}

/// <summary>Marks a level's path object.</summary>
public class RaidPath : Behaviour
{
}
