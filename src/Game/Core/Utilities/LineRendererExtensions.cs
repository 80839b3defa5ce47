using Engine.Rendering;

namespace DorivIriver.Core;

/// <summary>Line renderer shapes.</summary>
public static class LineRendererExtensions
{
    /// <summary>Lays the line on a closed circle in the XZ plane: <paramref name="pointCount"/> points and the first again.</summary>
    public static void DrawCircleXZ(this LineRenderer lineRend, float radius, int pointCount)
    {
        var points = MathUtility.GetCirclePoints(pointCount, radius);
        if (points.Count == 0) { lineRend.PositionCount = 0; return; }
        lineRend.PositionCount = points.Count + 1;
        for (int i = 0; i < points.Count; i++) lineRend.SetPosition(i, new Vector3(points[i].X, 0f, points[i].Y));
        lineRend.SetPosition(points.Count, new Vector3(points[0].X, 0f, points[0].Y));
    }
}
