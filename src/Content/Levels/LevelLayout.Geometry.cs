/*
 * Tests polygons given as corner arrays, reading only X and Z, so height plays no part. Sample
 * checks each road strip with IsConvex, BuildFloors checks a defence road's points with InsideXZ,
 * and CheckOverlaps compares floors of different stages through Penetration. The last two tests
 * hold only for convex polygons, whose corners may run either way round.
 */
namespace Content.Levels;

// Plane geometry in X-Z, for the floors and their overlaps.
public sealed partial class LevelLayout
{
    static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    static Vector3 Average(Vector3[] poly)
    {
        var s = Vector3.Zero;
        foreach (var p in poly) s += p;
        return s / poly.Length;
    }

    /// <summary>
    /// Twice the signed area of the triangle: with o at (0, 0), a at (1, 0) and b at (0, 1) it is
    /// 1, and swapping a and b gives -1.
    /// </summary>
    static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    static bool IsConvex(Vector3[] poly)
    {
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            float c = Cross(poly[i], poly[(i + 1) % poly.Length], poly[(i + 2) % poly.Length]);
            if (MathF.Abs(c) < 1e-6f) continue;
            int s = Math.Sign(c);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        // A polygon with all corners on one line has no turn at all and counts as not convex.
        return sign != 0;
    }

    static bool InsideXZ(Vector3[] convex, Vector3 p, float tolerance)
    {
        // counter-clockwise or clockwise: all on one side of every edge
        int sign = 0;
        for (int i = 0; i < convex.Length; i++)
        {
            var a = convex[i]; var b = convex[(i + 1) % convex.Length];
            var e = new Vector2(b.X - a.X, b.Z - a.Z);
            float len = e.Length();
            // Dividing by the edge's length makes this a distance from its line, so the tolerance
            // is in world units.
            float dist = (e.X * (p.Z - a.Z) - e.Y * (p.X - a.X)) / len;
            if (MathF.Abs(dist) <= tolerance) continue;
            int s = Math.Sign(dist);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>How deep two convex polygons overlap seen from above (0 or less: apart or touching).</summary>
    static float Penetration(Vector3[] a, Vector3[] b)
    {
        float best = float.MaxValue;
        // One axis without overlap proves the polygons apart. Otherwise the smallest overlap
        // counts: squares of side 2 set 1.5 apart along X overlap by 0.5 on X and 2 on Z, giving
        // 0.5.
        if (!Axes(a, a, b, ref best) || !Axes(b, a, b, ref best)) return 0f;
        return best;
    }

    static bool Axes(Vector3[] edges, Vector3[] a, Vector3[] b, ref float best)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var p = edges[i]; var q = edges[(i + 1) % edges.Length];
            var axis = new Vector2(-(q.Z - p.Z), q.X - p.X);
            float len = axis.Length();
            // Two equal corners give no direction to test.
            if (len < 1e-6f) continue;
            axis /= len;
            Project(a, axis, out float amin, out float amax);
            Project(b, axis, out float bmin, out float bmax);
            float overlap = MathF.Min(amax, bmax) - MathF.Max(amin, bmin);
            if (overlap <= 0f) return false;
            best = MathF.Min(best, overlap);
        }
        return true;
    }

    static void Project(Vector3[] poly, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        foreach (var v in poly)
        {
            float d = v.X * axis.X + v.Z * axis.Y;
            min = MathF.Min(min, d); max = MathF.Max(max, d);
        }
    }
}
