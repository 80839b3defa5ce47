namespace DorivIriver.Core;

/// <summary>Samples a uniform Catmull–Rom spline through control points. Not re-entrant: it keeps its lists for one calculation.</summary>
public static class CatmullRomCalculator
{
    static readonly List<Vector3> none = new();
    static List<Vector3> inputPoints = none;
    static List<Vector3> outputPoints = new();

    /// <summary>
    /// Points along the spline; without loop the first and last points only shape it. Each segment appends its
    /// start point and then ⌊1 / resolution⌋ samples.
    /// </summary>
    public static List<Vector3> CalculatePoints(List<Vector3> points, bool loop, float resolution)
    {
        inputPoints = points;
        outputPoints = new List<Vector3>();
        if (!(resolution > 0f) || float.IsInfinity(resolution))
        {
            // A zero step would never end.
            Log.Warning($"Catmull-Rom resolution must be above 0 (got {resolution}); no points were made.");
            return outputPoints;
        }
        int count = inputPoints.Count;
        int steps = (int)MathF.Floor(1f / resolution);
        for (int pos = 0; pos < count; pos++)
        {
            if (!loop && (pos == 0 || pos == count - 2 || pos == count - 1)) continue;
            var p0 = inputPoints[Wrap(pos - 1, count)];
            var p1 = inputPoints[pos];
            var p2 = inputPoints[Wrap(pos + 1, count)];
            var p3 = inputPoints[Wrap(pos + 2, count)];
            outputPoints.Add(p1);
            for (int k = 1; k <= steps; k++)
                outputPoints.Add(GetCatmullRomPosition(k * resolution, p0, p1, p2, p3));
        }
        var result = outputPoints;
        inputPoints = none; // do not hold on to the caller's list
        return result;
    }

    /// <summary>Adds a mirrored point at each end of the list (changing it), so that the curve runs from its first to its last point.</summary>
    public static List<Vector3> CalculatePointsExtrapolated(List<Vector3> points, bool loop, float resolution)
    {
        if (points.Count >= 2)
        {
            points.Insert(0, ExtrapolateTwoPoints(points[1], points[0]));
            int c = points.Count;
            points.Add(ExtrapolateTwoPoints(points[c - 2], points[c - 1]));
        }
        return CalculatePoints(points, loop, resolution);
    }

    public static Vector3 ExtrapolateTwoPoints(Vector3 point1, Vector3 point2) => point2 + (point2 - point1);

    public static Vector3 GetCatmullRomPosition(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var a = 2f * p1;
        var b = p2 - p0;
        var c = 2f * p0 - 5f * p1 + 4f * p2 - p3;
        var d = -p0 + 3f * p1 - 3f * p2 + p3;
        return 0.5f * (a + b * t + c * (t * t) + d * (t * t * t));
    }

    static int Wrap(int i, int count)
    {
        if (i < 0) return count - 1;
        if (i == count) return 0;
        if (i > count) return 1;
        return i;
    }
}
