namespace Engine.Navigation;

/// <summary>
/// A navigation mesh: convex walkable polygons and the links between them, with a grid for finding
/// the polygons near a point. Built by <see cref="NavMeshBuilder"/> and handed to the
/// <see cref="NavigationSystem"/>. The static members query every mesh of the current host.
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>Area mask meaning every area.</summary>
    public const int AllAreas = -1;

    internal struct Link
    {
        public int To;
        /// <summary>Edge links: the opening's ends, as seen leaving this polygon. Explicit links: Left is the start, Right the end.</summary>
        public Vector3 Left, Right;
        public bool IsOffMesh;
        public int LeftVertex, RightVertex;
        public bool LeftWall, RightWall;

        public static Link Edge(int to, Vector3 left, Vector3 right, int leftVertex, int rightVertex)
            => new() { To = to, Left = left, Right = right, LeftVertex = leftVertex, RightVertex = rightVertex };

        /// <summary>An opening given by the level: both ends count as walls.</summary>
        public static Link Portal(int to, Vector3 left, Vector3 right)
            => new() { To = to, Left = left, Right = right, LeftVertex = -1, RightVertex = -1, LeftWall = true, RightWall = true };

        public static Link OffMesh(int to, Vector3 start, Vector3 end)
            => new() { To = to, Left = start, Right = end, IsOffMesh = true, LeftVertex = -1, RightVertex = -1 };
    }

    readonly Vector3[] verts;
    readonly int[] polyStart;   // polygon p uses indices[polyStart[p] .. polyStart[p + 1])
    readonly int[] indices;
    readonly int[] areas;
    readonly Vector3[] polyMin, polyMax, polyNormal;
    int[] linkStart = Array.Empty<int>();
    Link[] links = Array.Empty<Link>();

    // the polygons overlapping each grid cell, seen from above
    float cellSize;
    Vector2 gridOrigin;
    int gridW, gridH;
    int[] cellStart = Array.Empty<int>();
    int[] cellPolys = Array.Empty<int>();
    readonly int[] visitStamp;
    int visitId;

    internal NavMesh(string name, Vector3[] verts, int[] polyStart, int[] indices, int[] areas)
    {
        Name = name;
        this.verts = verts;
        this.polyStart = polyStart;
        this.indices = indices;
        this.areas = areas;
        int n = areas.Length;
        polyMin = new Vector3[n];
        polyMax = new Vector3[n];
        polyNormal = new Vector3[n];
        visitStamp = new int[n];
        var bmin = new Vector3(float.MaxValue); var bmax = new Vector3(float.MinValue);
        for (int p = 0; p < n; p++)
        {
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            var normal = Vector3.Zero;
            int s = polyStart[p], e = polyStart[p + 1];
            for (int i = s; i < e; i++)
            {
                var a = verts[indices[i]]; var b = verts[indices[i + 1 < e ? i + 1 : s]];
                min = Vector3.Min(min, a); max = Vector3.Max(max, a);
                // Newell's normal; our counter-clockwise X-Z winding makes it point down, so flip
                normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
            }
            polyMin[p] = min; polyMax[p] = max;
            polyNormal[p] = normal.LengthSquared() > 0 ? Vector3.Normalize(-normal) : Vec.Up;
            if (polyNormal[p].Y < 0) polyNormal[p] = -polyNormal[p];
            bmin = Vector3.Min(bmin, min); bmax = Vector3.Max(bmax, max);
        }
        Bounds = Bounds.FromMinMax(bmin, bmax);
        BuildGrid();
        scratch = new Scratch(n);
    }

    public string Name { get; }
    public int PolygonCount => areas.Length;
    public int VertexCount => verts.Length;
    public Bounds Bounds { get; }
    internal int LinkCount => links.Length;

    /// <summary>The vertices of a polygon, counter-clockwise seen from above.</summary>
    public Vector3[] GetPolygon(int polygon)
    {
        int s = polyStart[polygon], e = polyStart[polygon + 1];
        var r = new Vector3[e - s];
        for (int i = s; i < e; i++) r[i - s] = verts[indices[i]];
        return r;
    }

    /// <summary>The polygons directly linked to one (shared edges and explicit links).</summary>
    public int[] GetNeighbours(int polygon)
    {
        var r = new int[linkStart[polygon + 1] - linkStart[polygon]];
        for (int k = linkStart[polygon]; k < linkStart[polygon + 1]; k++) r[k - linkStart[polygon]] = links[k].To;
        return r;
    }

    public int GetArea(int polygon) => areas[polygon];

    // ---------------------------------------------------------------- the current host's meshes

    static NavigationSystem CurrentSystem => EngineHost.Require().GetModule<NavigationSystem>();

    /// <summary>The nearest point of the current meshes within maxDistance of sourcePosition; false when there is none.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
        => CurrentSystem.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>A path over the current meshes (see <see cref="NavigationSystem.CalculatePath"/>): true for a complete or partial path.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path, int areaMask = AllAreas)
        => CurrentSystem.CalculatePath(source, target, path, areaMask);

    /// <summary>Walks the straight line from source toward target over the current meshes: true when an edge stops it.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
        => CurrentSystem.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    // ---------------------------------------------------------------- building helpers

    internal int VertexIndex(int edge) => indices[edge];
    internal int NextEdge(int poly, int edge) => edge + 1 < polyStart[poly + 1] ? edge + 1 : polyStart[poly];

    internal void EdgeEnds(int poly, int edge, out Vector3 a, out Vector3 b)
    {
        a = verts[indices[edge]];
        b = verts[indices[NextEdge(poly, edge)]];
    }

    internal void SetLinks(List<Link>[] perPoly)
    {
        int n = PolygonCount;
        linkStart = new int[n + 1];
        int total = 0;
        for (int p = 0; p < n; p++) { linkStart[p] = total; total += perPoly[p].Count; }
        linkStart[n] = total;
        links = new Link[total];
        for (int p = 0; p < n; p++) perPoly[p].CopyTo(links, linkStart[p]);
    }

    void BuildGrid()
    {
        int n = PolygonCount;
        var size = Bounds.Size;
        float area = MathF.Max(size.X * size.Z, 1e-4f);
        cellSize = MathF.Max(MathF.Sqrt(area / n) * 1.5f, 0.25f);
        // keep the grid to a sane size for huge, sparse levels
        while ((size.X / cellSize + 1) * (size.Z / cellSize + 1) > 65536) cellSize *= 2f;
        gridOrigin = new Vector2(Bounds.Min.X, Bounds.Min.Z);
        gridW = Math.Max(1, (int)(size.X / cellSize) + 1);
        gridH = Math.Max(1, (int)(size.Z / cellSize) + 1);
        var counts = new int[gridW * gridH + 1];
        for (int p = 0; p < n; p++)
        {
            CellRange(polyMin[p].X, polyMin[p].Z, polyMax[p].X, polyMax[p].Z, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) counts[z * gridW + x]++;
        }
        cellStart = new int[gridW * gridH + 1];
        int sum = 0;
        for (int c = 0; c < gridW * gridH; c++) { cellStart[c] = sum; sum += counts[c]; counts[c] = cellStart[c]; }
        cellStart[gridW * gridH] = sum;
        cellPolys = new int[sum];
        for (int p = 0; p < n; p++)
        {
            CellRange(polyMin[p].X, polyMin[p].Z, polyMax[p].X, polyMax[p].Z, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) cellPolys[counts[z * gridW + x]++] = p;
        }
    }

    void CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellIndex(minX - gridOrigin.X, gridW);
        x1 = CellIndex(maxX - gridOrigin.X, gridW);
        z0 = CellIndex(minZ - gridOrigin.Y, gridH);
        z1 = CellIndex(maxZ - gridOrigin.Y, gridH);
    }

    int CellIndex(float offset, int count)
    {
        float c = offset / cellSize;
        if (!(c > 0f)) return 0; // also NaN
        if (c >= count - 1) return count - 1;
        return (int)c;
    }

    int NextVisit()
    {
        if (++visitId == int.MaxValue) { Array.Clear(visitStamp); visitId = 1; }
        return visitId;
    }

    static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;

    // ---------------------------------------------------------------- point queries

    /// <summary>The point of a polygon nearest to p.</summary>
    internal Vector3 ClosestPointOnPolygon(int poly, Vector3 p)
    {
        int s = polyStart[poly], e = polyStart[poly + 1];
        var a = verts[indices[s]];
        var best = a; float bestD = float.MaxValue;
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

    static float DistanceToBoxSquared(Vector3 p, Vector3 min, Vector3 max)
        => Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));

    /// <summary>The nearest point of this mesh within maxDistance of p (inclusive).</summary>
    public bool FindNearest(Vector3 p, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        float best = maxDistance * maxDistance;
        int bestPoly = -1;
        Vector3 bestPos = default;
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
                    if (visitStamp[poly] == stamp) continue;
                    visitStamp[poly] = stamp;
                    if (!InMask(areas[poly], areaMask)) continue;
                    if (DistanceToBoxSquared(p, polyMin[poly], polyMax[poly]) > best) continue;
                    var q = ClosestPointOnPolygon(poly, p);
                    float d = Vector3.DistanceSquared(p, q);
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
            int c = CellIndex(p.Z - gridOrigin.Y, gridH) * gridW + CellIndex(p.X - gridOrigin.X, gridW);
            float bestDy = maxDistance;
            int bestPoly = -1; float bestH = 0f;
            for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
            {
                int poly = cellPolys[k];
                if (!InMask(areas[poly], areaMask)) continue;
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
        return FindNearest(p, maxDistance, areaMask, out hit);
    }

    /// <summary>Whether p lies over or under the polygon, seen from above.</summary>
    internal bool PolygonContains(int poly, Vector3 p) => HeightOnPolygon(poly, p, out _);
}
