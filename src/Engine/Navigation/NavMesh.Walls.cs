/*
 * Cuts polygon edges into short pieces, keeps those that neither a link nor another polygon
 * continues, and joins adjoining ones into wall segments. EnsureWalls does this once from the
 * links and the polygon grid, so SetLinks has to run first, and links set afterwards leave the
 * walls as they were. BuildWallGrid files the segments in a second grid with its own cell size,
 * which NearWalls searches. Each NearWalls call also writes wallStamp and wallVisit, so calls on
 * one mesh share that scratch state.
 */
namespace Engine.Navigation;

// The mesh's outline: the pieces of polygon edges with no walkable ground behind them. The crowd keeps agents'
// velocities off them. Built on first use, then read only.
public sealed partial class NavMesh
{
    const float WallPiece = 0.25f;      // edges are tested in pieces this long
    const float WallProbe = 0.05f;      // how far past an edge the ground is looked for
    const float PortalReach = 0.5f;     // an edge this close to one of its polygon's openings counts as open

    /// <summary>
    /// wallA, wallB and wallInward run in parallel by wall number. A null wallA means the outline
    /// is not built yet.
    /// </summary>
    Vector3[]? wallA, wallB;
    Vector2[] wallInward = Array.Empty<Vector2>();
    int wallCount;
    float wallCell;
    Vector2 wallOrigin;
    int wallW, wallH;
    /// <summary>
    /// The walls of cell c are wallCellItems[wallCellStart[c] .. wallCellStart[c + 1]).
    /// </summary>
    int[] wallCellStart = Array.Empty<int>();
    int[] wallCellItems = Array.Empty<int>();
    int[] wallStamp = Array.Empty<int>();
    int wallVisit;

    internal int WallCount { get { EnsureWalls(); return wallCount; } }

    internal void GetWall(int i, out Vector3 a, out Vector3 b) { EnsureWalls(); a = wallA![i]; b = wallB![i]; }

    /// <summary>
    /// Writes the walls within range of p (seen from above, at most 1.5 below or above it) into found, nearest first, and
    /// returns how many: each as its closest point to p and the direction from there into the walkable side.
    /// </summary>
    internal int NearWalls(Vector3 p, float range, Span<Vector2> points, Span<Vector2> inward, Span<float> distances)
    {
        EnsureWalls();
        // The length of points sets how many walls are kept; inward and distances must be at least
        // as long.
        if (wallCount == 0 || points.Length == 0) return 0;
        int x0 = WallCellIndex(p.X - range - wallOrigin.X, wallW), x1 = WallCellIndex(p.X + range - wallOrigin.X, wallW);
        int z0 = WallCellIndex(p.Z - range - wallOrigin.Y, wallH), z1 = WallCellIndex(p.Z + range - wallOrigin.Y, wallH);
        // A new number makes the old marks stale without clearing the array. On wrap-around the
        // marks are wiped and counting restarts at 1, because 0 means not visited.
        if (++wallVisit == int.MaxValue) { Array.Clear(wallStamp); wallVisit = 1; }
        int found = 0;
        float range2 = range * range;
        var q = new Vector2(p.X, p.Z);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * wallW + x;
                for (int k = wallCellStart[c]; k < wallCellStart[c + 1]; k++)
                {
                    int w = wallCellItems[k];
                    if (wallStamp[w] == wallVisit) continue;
                    wallStamp[w] = wallVisit;
                    var a3 = wallA![w]; var b3 = wallB![w];
                    // Keeps out walls of other floors, measured from the wall's lower and upper
                    // end.
                    if (p.Y < MathF.Min(a3.Y, b3.Y) - 1.5f || p.Y > MathF.Max(a3.Y, b3.Y) + 1.5f) continue;
                    var a = new Vector2(a3.X, a3.Z); var ab = new Vector2(b3.X, b3.Z) - a;
                    // t is the place along the wall, held to its ends. For a wall from (0, 0) to
                    // (4, 0) and q at (5, 1) it is 20 / 16, clamped to 1, so the closest point is
                    // (4, 0). The tiny floor prevents a division by zero.
                    float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
                    var closest = a + ab * t;
                    float d2 = Vector2.DistanceSquared(q, closest);
                    if (d2 > range2) continue;
                    // keep the nearest: insert by distance, dropping the farthest when full
                    int at = found < points.Length ? found++ : points.Length;
                    float d = MathF.Sqrt(d2);
                    // When full, a nearer wall takes the last slot and moves forward: with 1, 2, 4
                    // stored and d 1.5, the 4 is dropped and 1, 1.5, 2 remain.
                    if (at == points.Length) { if (d >= distances[at - 1]) continue; at--; }
                    while (at > 0 && distances[at - 1] > d)
                    {
                        points[at] = points[at - 1]; inward[at] = inward[at - 1]; distances[at] = distances[at - 1];
                        at--;
                    }
                    points[at] = closest; inward[at] = wallInward[w]; distances[at] = d;
                }
            }
        return found;
    }

    /// <summary>
    /// Offsets beyond the grid fall into its border cells, and NaN into cell 0. With cells of 2 and
    /// a count of 5, offset 7 gives 3 and offset 30 gives 4.
    /// </summary>
    int WallCellIndex(float offset, int count)
    {
        float c = offset / wallCell;
        if (!(c > 0f)) return 0;
        if (c >= count - 1) return count - 1;
        return (int)c;
    }

    /// <summary>Builds the outline the crowd keeps off, once; the navigation system calls it as the mesh is added.</summary>
    internal void EnsureWalls()
    {
        if (wallA != null) return;
        var a = new List<Vector3>(); var b = new List<Vector3>(); var inward = new List<Vector2>();
        for (int p = 0; p < PolygonCount; p++)
        {
            int s = polyStart[p], e = polyStart[p + 1];
            for (int i = s; i < e; i++)
            {
                var ea = verts[indices[i]]; var eb = verts[indices[i + 1 < e ? i + 1 : s]];
                var edge = eb - ea;
                float len = MathF.Sqrt(edge.X * edge.X + edge.Z * edge.Z);
                // An edge that is a mere point from above has no sideways direction, and its
                // length would be a divisor below.
                if (len < 1e-5f) continue;
                // counter-clockwise seen from above: the walkable side is on the left
                var inside = new Vector2(-edge.Z, edge.X) / len;
                // An edge of 0.6 gives 3 pieces of 0.2, tested at their middles: 1/6, 1/2 and 5/6
                // of the way along.
                int pieces = Math.Max(1, (int)MathF.Ceiling(len / WallPiece));
                int runStart = -1;
                // Runs one step past the last piece; that step counts as open and so closes a run
                // reaching the edge's end. With 4 pieces of which 1 and 2 are wall, the segment
                // spans 1/4 to 3/4 of the edge.
                for (int k = 0; k <= pieces; k++)
                {
                    bool wall = k < pieces && IsWallPiece(p, ea + edge * ((k + 0.5f) / pieces), inside);
                    if (wall && runStart < 0) runStart = k;
                    if (!wall && runStart >= 0)
                    {
                        a.Add(ea + edge * ((float)runStart / pieces));
                        b.Add(ea + edge * ((float)k / pieces));
                        inward.Add(inside);
                        runStart = -1;
                    }
                }
            }
        }
        wallCount = a.Count;
        wallInward = inward.ToArray();
        wallStamp = new int[wallCount];
        BuildWallGrid(a, b);
        // Set after the grid is finished, so if building throws, the next call starts over.
        wallA = a.ToArray();
        wallB = b.ToArray();
    }

    /// <summary>
    /// A piece is open if its middle is close to a link's opening, or if another polygon lies just
    /// outside it at a similar height, linked or not.
    /// </summary>
    bool IsWallPiece(int poly, Vector3 mid, Vector2 inside)
    {
        // inside points into the polygon, its Y holding the Z part, so subtracting it steps
        // outward.
        var probe = new Vector3(mid.X - inside.X * WallProbe, mid.Y, mid.Z - inside.Y * WallProbe);
        for (int k = linkStart[poly]; k < linkStart[poly + 1]; k++)
        {
            ref readonly var link = ref links[k];
            if (link.IsOffMesh) continue;
            // Links made by Link.Portal have vertex -1 and get the wide reach; shared edges need a
            // near exact match.
            float reach = link.LeftVertex < 0 ? PortalReach : 0.02f;
            if (DistanceToSegmentXZSquared(mid, link.Left, link.Right) <= reach * reach) return false;
        }
        if (probe.X >= Bounds.Min.X && probe.X <= Bounds.Max.X && probe.Z >= Bounds.Min.Z && probe.Z <= Bounds.Max.Z)
        {
            int c = CellIndex(probe.Z - gridOrigin.Y, gridH) * gridW + CellIndex(probe.X - gridOrigin.X, gridW);
            for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
            {
                int q = cellPolys[k];
                // Ground 0.3 higher or lower leaves the edge open; at 0.8 it stays a wall. Areas
                // play no part here.
                if (q != poly && HeightOnPolygon(q, probe, out float h) && MathF.Abs(h - mid.Y) < 0.5f) return false;
            }
        }
        return true;
    }

    void BuildWallGrid(List<Vector3> a, List<Vector3> b)
    {
        var size = Bounds.Size;
        // Aims at about one wall per cell: 400 walls on 100 by 100 give cells of 5.
        wallCell = MathF.Max(2f, MathF.Sqrt(MathF.Max(size.X * size.Z, 1f) / MathF.Max(1, a.Count)));
        while ((size.X / wallCell + 1) * (size.Z / wallCell + 1) > 65536) wallCell *= 2f;
        wallOrigin = new Vector2(Bounds.Min.X, Bounds.Min.Z);
        wallW = Math.Max(1, (int)(size.X / wallCell) + 1);
        wallH = Math.Max(1, (int)(size.Z / wallCell) + 1);
        int cells = wallW * wallH;
        var counts = new int[cells + 1];
        // Covers the wall's whole box, so a slanting wall is also listed in cells it doesn't
        // cross. Both passes below must use the same ranges, or the slots would not match the
        // counts.
        void Range(int w, out int x0, out int z0, out int x1, out int z1)
        {
            x0 = WallCellIndex(MathF.Min(a[w].X, b[w].X) - wallOrigin.X, wallW);
            x1 = WallCellIndex(MathF.Max(a[w].X, b[w].X) - wallOrigin.X, wallW);
            z0 = WallCellIndex(MathF.Min(a[w].Z, b[w].Z) - wallOrigin.Y, wallH);
            z1 = WallCellIndex(MathF.Max(a[w].Z, b[w].Z) - wallOrigin.Y, wallH);
        }
        for (int w = 0; w < a.Count; w++)
        {
            Range(w, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) counts[z * wallW + x]++;
        }
        wallCellStart = new int[cells + 1];
        int sum = 0;
        // Counts 2, 0, 3 become starts 0, 2, 2 with a sum of 5. counts then holds the next free
        // slot of each cell, which the second pass moves on as it writes.
        for (int c = 0; c < cells; c++) { wallCellStart[c] = sum; sum += counts[c]; counts[c] = wallCellStart[c]; }
        wallCellStart[cells] = sum;
        wallCellItems = new int[sum];
        for (int w = 0; w < a.Count; w++)
        {
            Range(w, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) wallCellItems[counts[z * wallW + x]++] = w;
        }
    }
}
