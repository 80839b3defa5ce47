/*
 * Converts between world positions and progress along a spline, and moves a progress value along
 * it. RoadGateBorderHandler sets the two borders to hold the player short of a closed gate. Only
 * MoveAlongPath applies them; the other methods work on the whole spline. Without a Path, they
 * fall back to the zone's transform, zero progress or the unchanged position.
 */
using Engine.Splines;

namespace DorivIriver.Korvath;

/// <summary>A road: a spline between two progress borders.</summary>
public class RoadMoveZone : MoveZone
{
    const float NearestAccuracy = 1000f;

    /// <summary>Whether ClampPosition snaps to the road.</summary>
    public bool Clamp = true;

    public BezierSpline? Path;

    public float ProgressBorderMin { get; set; } = 0f;
    /// <summary>
    /// May drop below ProgressBorderMin; the minimum then wins, because Math.Clamp throws on
    /// reversed bounds. With 0.4 and 0.3, progress becomes 0.4.
    /// </summary>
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
        // Only X and Z snap to the road; Y stays the caller's.
        return new Vector3(nearest.X, position.Y, nearest.Z);
    }
}
