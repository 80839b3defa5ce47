namespace DorivIriver.Core;

/// <summary>Points against lines and segments.</summary>
public static class GeometryUtility
{
    /// <summary>The projection of point onto the line; lineVec is expected to be of unit length.</summary>
    public static Vector3 ProjectPointOnLine(Vector3 linePoint, Vector3 lineVec, Vector3 point)
        => linePoint + lineVec * Vector3.Dot(point - linePoint, lineVec);

    /// <summary>0: on the segment's side of linePoint1 and not past linePoint2; 2: on that side but past it; 1: behind linePoint1.</summary>
    public static int PointOnWhichSideOfLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        var lineVec = linePoint2 - linePoint1;
        var pointVec = point - linePoint1;
        if (Vector3.Dot(pointVec, lineVec) > 0f)
            return pointVec.Length() <= lineVec.Length() ? 0 : 2;
        return 1;
    }

    /// <summary>The closest point of the segment.</summary>
    public static Vector3 ProjectPointOnLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        var vector = linePoint2 - linePoint1;
        float length = vector.Length();
        if (length == 0f) return linePoint1;
        var projected = ProjectPointOnLine(linePoint1, vector / length, point);
        return PointOnWhichSideOfLineSegment(linePoint1, linePoint2, projected) switch
        {
            1 => linePoint1,
            2 => linePoint2,
            _ => projected,
        };
    }
}

/// <summary>Points on circles and circle sectors in the plane.</summary>
public static class MathUtility
{
    /// <summary>count points around the circle, starting at angle 0; the first is not repeated.</summary>
    public static List<Vector2> GetCirclePoints(int count, float radius)
    {
        var points = new List<Vector2>(Math.Max(count, 0));
        if (count <= 0) return points;
        float step = 6.2831855f / count;
        for (int i = 0; i < count; i++)
        {
            float a = step * i;
            points.Add(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>count points from angleFrom towards angleTo (degrees); angleTo itself is not included.</summary>
    public static List<Vector2> GetCircleSectorPoints(int count, float angleFrom, float angleTo, float radius)
    {
        var points = new List<Vector2>(Math.Max(count, 0));
        for (int i = 0; i < count; i++)
        {
            float a = (angleFrom + (angleTo - angleFrom) * i / count) * 0.017453292f;
            points.Add(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
        return points;
    }
}

public static class Vector2Extensions
{
    /// <summary>The vector turned counter-clockwise by angle degrees.</summary>
    public static Vector2 Rotate(this Vector2 vector, float angle)
    {
        float a = angle * 0.017453292f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(vector.X * cos - vector.Y * sin, vector.Y * cos + vector.X * sin);
    }
}

/// <summary>Editor drawing of circles. There is no editor: these draw nothing.</summary>
public static class GizmoUtility
{
    public static void DrawCircleXZ(Vector3 center, float radius, int segmentCount) { }
    public static void DrawCircleXY(Vector3 center, float radius, int segmentCount) { }
}
