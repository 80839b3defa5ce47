namespace DorivIriver.Korvath;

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
