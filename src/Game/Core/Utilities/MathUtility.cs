namespace DorivIriver.Core;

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
