/*
 * Answers point questions against the mesh: which surface lies straight over or under a point, and
 * which mesh point is nearest to it. Both public queries take candidate polygons from the X-Z grid
 * and test each as a fan of triangles around its first corner, which relies on convex polygons.
 * ProjectToSurface reads the one cell holding the point and turns to FindNearest when that yields
 * nothing. FindNearest searches a block of cells and marks polygons in visitStamp, which the
 * mesh's queries share.
 */
namespace Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>The point of a polygon nearest to p.</summary>
    internal Vector3 ClosestPointOnPolygon(int poly, Vector3 p)
    {
        int s = polyStart[poly], e = polyStart[poly + 1];
        var a = verts[indices[s]];
        var best = a; float bestD = float.MaxValue;
        // Corners 0 to 4 give the triangles 0-1-2, 0-2-3 and 0-3-4.
        for (int i = s + 1; i + 1 < e; i++)
        {
            var q = Geo.ClosestPointOnTriangle(p, a, verts[indices[i]], verts[indices[i + 1]]);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>When p lies over or under the polygon (seen from above), the polygon's height there.</summary>
    internal bool HeightOnPolygon(int poly, Vector3 p, out float height)
    {
        height = 0f;
        if (p.X < polyMin[poly].X || p.X > polyMax[poly].X || p.Z < polyMin[poly].Z || p.Z > polyMax[poly].Z) return false;
        int s = polyStart[poly], e = polyStart[poly + 1];
        var a = verts[indices[s]];
        for (int i = s + 1; i + 1 < e; i++)
            if (Geo.HeightOnTriangle(p, a, verts[indices[i]], verts[indices[i + 1]], out height)) return true;
        return false;
    }

    /// <summary>
    /// Zero when p is inside the box, and never more than the distance to a polygon the box
    /// encloses, so it can rule that polygon out early.
    /// </summary>
    static float DistanceToBoxSquared(Vector3 p, Vector3 min, Vector3 max)
        => Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));

    /// <summary>The nearest point of this mesh within maxDistance of p (inclusive).</summary>
    public bool FindNearest(Vector3 p, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        // Written as a negation so that a NaN maxDistance is refused too; infinity passes.
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        float best = maxDistance * maxDistance;
        int bestPoly = -1;
        Vector3 bestPos = default;
        // Keeps the cell arithmetic finite when maxDistance is infinite.
        float r = MathF.Min(maxDistance, 1e7f);
        if (p.X + r < Bounds.Min.X || p.X - r > Bounds.Max.X || p.Z + r < Bounds.Min.Z || p.Z - r > Bounds.Max.Z
            || p.Y + r < Bounds.Min.Y || p.Y - r > Bounds.Max.Y) return false;
        CellRange(p.X - r, p.Z - r, p.X + r, p.Z + r, out int x0, out int z0, out int x1, out int z1);
        int stamp = NextVisit();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * gridW + x;
                for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    int poly = cellPolys[k];
                    // A polygon is listed in each cell its box overlaps; the stamp lets it be
                    // tested once per query.
                    if (visitStamp[poly] == stamp) continue;
                    visitStamp[poly] = stamp;
                    if (!InMask(areas[poly], areaMask)) continue;
                    if (DistanceToBoxSquared(p, polyMin[poly], polyMax[poly]) > best) continue;
                    var q = ClosestPointOnPolygon(poly, p);
                    float d = Vector3.DistanceSquared(p, q);
                    // best starts at the squared limit and only shrinks: with maxDistance 2 it
                    // goes from 4 to 2.25 once a point 1.5 away is found.
                    if (d <= best) { best = d; bestPoly = poly; bestPos = q; }
                }
            }
        if (bestPoly < 0) return false;
        hit = MakeHit(bestPoly, bestPos, MathF.Sqrt(best));
        return true;
    }

    NavMeshHit MakeHit(int poly, Vector3 pos, float distance) => new()
    {
        Position = pos, Normal = polyNormal[poly], Distance = distance, Mask = 1 << areas[poly], Hit = true, Polygon = poly, Mesh = this,
    };

    /// <summary>
    /// The mesh point straight over or under p whose height is nearest p's (within maxDistance), or else the nearest
    /// point within maxDistance. Agents stand here: their X-Z position is kept exactly while they are over the mesh.
    /// </summary>
    public bool ProjectToSurface(Vector3 p, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        if (p.X >= Bounds.Min.X && p.X <= Bounds.Max.X && p.Z >= Bounds.Min.Z && p.Z <= Bounds.Max.Z)
        {
            // One cell is enough: a polygon whose box covers p is listed there, and just once, so
            // no stamp is needed.
            int c = CellIndex(p.Z - gridOrigin.Y, gridH) * gridW + CellIndex(p.X - gridOrigin.X, gridW);
            float bestDy = maxDistance;
            int bestPoly = -1; float bestH = 0f;
            for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
            {
                int poly = cellPolys[k];
                if (!InMask(areas[poly], areaMask)) continue;
                // With floors at heights 0 and 3, p.Y 2.6 and maxDistance 5, the upper floor wins,
                // 0.4 against 2.6.
                if (HeightOnPolygon(poly, p, out float h) && MathF.Abs(h - p.Y) <= bestDy)
                {
                    bestDy = MathF.Abs(h - p.Y); bestPoly = poly; bestH = h;
                }
            }
            if (bestPoly >= 0)
            {
                hit = MakeHit(bestPoly, new Vector3(p.X, bestH, p.Z), bestDy);
                return true;
            }
        }
        // Reached when p is beside the mesh, or the surfaces in its column are too far off or
        // masked out; here X and Z may change.
        return FindNearest(p, maxDistance, areaMask, out hit);
    }

    /// <summary>Whether p lies over or under the polygon, seen from above.</summary>
    internal bool PolygonContains(int poly, Vector3 p) => HeightOnPolygon(poly, p, out _);
}
