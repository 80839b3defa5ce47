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
}
