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
