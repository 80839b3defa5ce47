namespace Engine.Splines;

/// <summary>
/// A chain of cubic Bezier segments, its control points kept in the object's local space. Points run
/// anchor, handle, handle, anchor, handle, handle, anchor …: an open spline of n segments has 3n + 1 points;
/// a loop has 3n and its last segment closes on the first anchor.
/// <para>
/// The parameter t runs from 0 at the start to 1 at the end in proportion to the distance travelled along
/// the curve, so t × <see cref="Length"/> is the distance from the start. All positions and directions
/// taken and returned are in world space. The arc-length table behind this is rebuilt when the points
/// change or the object (or a parent) moves.
/// </para>
/// </summary>
public sealed partial class BezierSpline : Behaviour
{
    /// <summary>Chords per segment in the arc-length table.</summary>
    const int SamplesPerSegment = 64;

    readonly List<Vector3> points = new();
    bool loop;
    int pointsVersion;

    int cachedPointsVersion = -1, cachedTransformVersion = int.MinValue;
    Vector3[] world = [];
    Vector3[] samples = [];        // world points at raw parameter k / SamplesPerSegment
    float[] cumulative = [];       // distance from the start to each sample
    float length;
    int segments;

    public bool Loop => loop;
    public int ControlPointCount => points.Count;
    public int SegmentCount => CountSegments(points.Count, loop);

    /// <summary>Arc length in world units.</summary>
    public float Length { get { Refresh(); return length; } }

    static int CountSegments(int count, bool loop) => loop ? (count >= 3 ? count / 3 : 0) : (count >= 4 ? (count - 1) / 3 : 0);

    // ---------------------------------------------------------------- control points

    /// <summary>A control point in local space.</summary>
    public Vector3 GetControlPoint(int index) => points[index];

    public Vector3 GetWorldControlPoint(int index) => Transform.TransformPoint(points[index]);

    /// <summary>Moves one control point (local space).</summary>
    public void SetControlPoint(int index, Vector3 localPosition)
    {
        if ((uint)index >= (uint)points.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"spline '{Name}' has {points.Count} control points");
        CheckFinite(localPosition, index);
        points[index] = localPosition;
        pointsVersion++;
    }

    /// <summary>Replaces every control point (local space): 3n + 1 of them for an open spline, 3n for a loop.</summary>
    public void SetControlPoints(IReadOnlyList<Vector3> localPoints, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        int n = localPoints.Count;
        bool valid = loop ? n >= 3 && n % 3 == 0 : n >= 4 && (n - 1) % 3 == 0;
        if (!valid)
            throw new ArgumentException(loop
                ? $"a looped spline needs a multiple of 3 control points (at least 3), got {n}"
                : $"an open spline needs 3n + 1 control points (4, 7, 10, …), got {n}", nameof(localPoints));
        for (int i = 0; i < n; i++) CheckFinite(localPoints[i], i);
        points.Clear();
        for (int i = 0; i < n; i++) points.Add(localPoints[i]);
        this.loop = loop;
        pointsVersion++;
    }

    /// <summary>Makes the spline a smooth curve through the given points (a road from a level file, say).</summary>
    public void SetPointsThrough(IReadOnlyList<Vector3> throughPoints, bool loop = false, Space space = Space.Self)
    {
        ArgumentNullException.ThrowIfNull(throughPoints);
        IReadOnlyList<Vector3> local = throughPoints;
        if (space == Space.World)
        {
            var converted = new Vector3[throughPoints.Count];
            for (int i = 0; i < converted.Length; i++) converted[i] = Transform.InverseTransformPoint(throughPoints[i]);
            local = converted;
        }
        SetControlPoints(ControlPointsThrough(local, loop), loop);
    }

    /// <summary>
    /// Control points of a smooth spline through the given points: at each point the curve runs parallel to the
    /// line from its previous to its next point, and each handle is a third of its segment long, so unevenly
    /// spaced points give no loops or overshoots.
    /// </summary>
    public static List<Vector3> ControlPointsThrough(IReadOnlyList<Vector3> throughPoints, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(throughPoints);
        int n = throughPoints.Count;
        if (n < 2 || (loop && n < 3))
            throw new ArgumentException($"a spline through points needs at least {(loop ? 3 : 2)} points, got {n}", nameof(throughPoints));
        for (int i = 0; i < n; i++) CheckFinite(throughPoints[i], i);

        Vector3 P(int i) => loop ? throughPoints[((i % n) + n) % n] : throughPoints[Math.Clamp(i, 0, n - 1)];
        Vector3 Direction(int i)
        {
            var d = P(i + 1) - P(i - 1);
            float len = d.Length();
            return len > 1e-6f ? d / len : Vector3.Zero;
        }

        int segs = loop ? n : n - 1;
        var result = new List<Vector3>(segs * 3 + 1);
        for (int i = 0; i < segs; i++)
        {
            var a = P(i);
            var b = P(i + 1);
            float handle = Vector3.Distance(a, b) / 3f;
            result.Add(a);
            result.Add(a + Direction(i) * handle);
            result.Add(b - Direction(i + 1) * handle);
        }
        if (!loop) result.Add(P(n - 1));
        return result;
    }

    static void CheckFinite(Vector3 v, int index)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"control point {index} is not a finite position: {v}");
    }
}
