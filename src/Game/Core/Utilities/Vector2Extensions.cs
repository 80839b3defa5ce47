namespace DorivIriver.Core;

/// <summary>Vector2 helpers; angles in degrees.</summary>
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
