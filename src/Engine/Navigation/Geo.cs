namespace Engine.Navigation;

/// <summary>Small geometry used by the navigation mesh. The X-Z plane is the ground; Y is height.</summary>
internal static class Geo
{
    /// <summary>Twice the signed area of a, b, c seen from above: positive when c lies left of a→b (counter-clockwise in X-Z).</summary>
    public static float CrossXZ(Vector3 a, Vector3 b, Vector3 c)
        => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    public static float DistanceToLineSquared(Vector3 p, Vector3 origin, Vector3 dir)
    {
        var d = p - origin;
        float t = Vector3.Dot(d, dir) / dir.LengthSquared();
        return (d - dir * t).LengthSquared();
    }

    public static float DistanceXZSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The point of triangle a, b, c nearest to p (by regions of the triangle's Voronoi diagram).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;

        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));

        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>When p lies over or under triangle a, b, c (seen from above, counter-clockwise), the triangle's height there.</summary>
    public static bool HeightOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out float height)
    {
        const float eps = 1e-6f;
        float area = CrossXZ(a, b, c);
        height = 0f;
        if (area <= 0f) return false;
        float u = CrossXZ(b, c, p), v = CrossXZ(c, a, p), w = CrossXZ(a, b, p);
        float tol = -eps * area;
        if (u < tol || v < tol || w < tol) return false;
        height = (u * a.Y + v * b.Y + w * c.Y) / area;
        return true;
    }
}
