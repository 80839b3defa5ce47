namespace Engine.Navigation;

/// <summary>
/// Gathers the level's walkable surfaces as convex polygons and builds a <see cref="NavMesh"/> from them.
/// Polygons that meet along an edge (or part of one, within <see cref="WeldTolerance"/>) are linked
/// automatically; <see cref="AddLink(Vector3, Vector3, bool)"/> joins places that do not touch.
/// Obstacles are simply left out: a hole in the polygons is a hole in the mesh.
/// </summary>
public sealed class NavMeshBuilder
{
    readonly List<Vector3> points = new();
    readonly List<int> polyStarts = new();
    readonly List<int> polyAreas = new();
    readonly List<ExplicitLink> explicitLinks = new();

    record struct ExplicitLink(int FromPolygon, Vector3 Start, int ToPolygon, Vector3 End, bool Bidirectional);
    record struct ExplicitPortal(int A, int B, Vector3 P, Vector3 Q);
    readonly List<ExplicitPortal> explicitPortals = new();

    /// <summary>Vertices closer than this are one vertex, and edges this close to each other are shared.</summary>
    public float WeldTolerance { get; set; } = 0.01f;

    /// <summary>How far from the mesh the ends of a link given by points may lie.</summary>
    public float LinkSnapDistance { get; set; } = 1f;

    public int PolygonCount => polyStarts.Count;

    /// <summary>Adds a convex polygon (three or more vertices, either winding) and returns its index.</summary>
    public int AddPolygon(ReadOnlySpan<Vector3> vertices, int area = 0)
    {
        int index = polyStarts.Count;
        if (vertices.Length < 3)
            throw new ArgumentException($"Navigation polygon {index} has {vertices.Length} vertices; at least 3 are needed.", nameof(vertices));
        if ((uint)area > 31)
            throw new ArgumentOutOfRangeException(nameof(area), area, $"Navigation polygon {index}: the area must be 0 to 31.");
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException($"Navigation polygon {index} has a vertex that is not a finite number ({v}).", nameof(vertices));

        float area2 = SignedAreaXZ(vertices);
        float scale = 0f;
        for (int i = 0; i < vertices.Length; i++) scale = MathF.Max(scale, (vertices[i] - vertices[0]).LengthSquared());
        if (MathF.Abs(area2) <= 1e-6f * MathF.Max(scale, 1e-12f))
            throw new ArgumentException($"Navigation polygon {index} has no area seen from above (degenerate or vertical).", nameof(vertices));

        polyStarts.Add(points.Count);
        polyAreas.Add(area);
        // one winding for every polygon: counter-clockwise in the X-Z plane
        if (area2 > 0) for (int i = 0; i < vertices.Length; i++) points.Add(vertices[i]);
        else for (int i = vertices.Length - 1; i >= 0; i--) points.Add(vertices[i]);

        int s = polyStarts[index], n = vertices.Length;
        for (int i = 0; i < n; i++)
        {
            var a = points[s + i]; var b = points[s + (i + 1) % n]; var c = points[s + (i + 2) % n];
            float cr = Geo.CrossXZ(a, b, c);
            if (cr < -1e-4f * MathF.Max(scale, 1e-6f))
            {
                points.RemoveRange(s, n); polyStarts.RemoveAt(index); polyAreas.RemoveAt(index);
                throw new ArgumentException($"Navigation polygon {index} is not convex (at vertex {(i + 1) % n}).", nameof(vertices));
            }
        }
        return index;
    }

    public int AddPolygon(params Vector3[] vertices) => AddPolygon(vertices.AsSpan(), 0);

    /// <summary>An explicit link between two points of the mesh (a jump, a gap); the polygons under the points are found when the mesh is built.</summary>
    public void AddLink(Vector3 start, Vector3 end, bool bidirectional = true)
        => explicitLinks.Add(new ExplicitLink(-1, start, -1, end, bidirectional));

    /// <summary>An explicit link from a point of one polygon to a point of another.</summary>
    public void AddLink(int fromPolygon, Vector3 start, int toPolygon, Vector3 end, bool bidirectional = true)
    {
        if ((uint)fromPolygon >= (uint)polyStarts.Count) throw new ArgumentOutOfRangeException(nameof(fromPolygon), fromPolygon, $"There are {polyStarts.Count} polygons.");
        if ((uint)toPolygon >= (uint)polyStarts.Count) throw new ArgumentOutOfRangeException(nameof(toPolygon), toPolygon, $"There are {polyStarts.Count} polygons.");
        explicitLinks.Add(new ExplicitLink(fromPolygon, start, toPolygon, end, bidirectional));
    }

    /// <summary>
    /// A wide opening between two polygons whose edges do not meet exactly (a road's end against an arena's curved rim):
    /// paths may cross anywhere along the segment from p to q, both ways.
    /// </summary>
    public void AddPortal(int polygonA, int polygonB, Vector3 p, Vector3 q)
    {
        if ((uint)polygonA >= (uint)polyStarts.Count) throw new ArgumentOutOfRangeException(nameof(polygonA), polygonA, $"There are {polyStarts.Count} polygons.");
        if ((uint)polygonB >= (uint)polyStarts.Count) throw new ArgumentOutOfRangeException(nameof(polygonB), polygonB, $"There are {polyStarts.Count} polygons.");
        if (polygonA == polygonB) throw new ArgumentException($"A portal joins two different polygons (both are {polygonA}).");
        if (Geo.DistanceXZSquared(p, q) < 1e-8f) throw new ArgumentException($"The portal between polygons {polygonA} and {polygonB} has no width; use AddLink for a point.");
        explicitPortals.Add(new ExplicitPortal(polygonA, polygonB, p, q));
    }

    static float SignedAreaXZ(ReadOnlySpan<Vector3> v)
    {
        float a = 0f;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i]; var q = v[(i + 1) % v.Length];
            a += p.X * q.Z - q.X * p.Z;
        }
        return a;
    }

    /// <summary>Builds the mesh. Throws when there is nothing to build or a link end is not on the mesh.</summary>
    public NavMesh Build(string name = "NavMesh")
    {
        int polyCount = polyStarts.Count;
        if (polyCount == 0) throw new InvalidOperationException($"Navigation mesh '{name}' has no polygons.");
        float tol = MathF.Max(WeldTolerance, 1e-5f);

        // weld vertices
        var verts = new List<Vector3>();
        var weld = new Dictionary<(int, int, int), List<int>>();
        var indices = new int[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            int found = -1;
            var key = Cell(p, tol);
            for (int dx = -1; dx <= 1 && found < 0; dx++)
                for (int dy = -1; dy <= 1 && found < 0; dy++)
                    for (int dz = -1; dz <= 1 && found < 0; dz++)
                        if (weld.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var near))
                            foreach (int vi in near)
                                if (Vector3.DistanceSquared(verts[vi], p) <= tol * tol) { found = vi; break; }
            if (found < 0)
            {
                found = verts.Count;
                verts.Add(p);
                if (!weld.TryGetValue(key, out var list)) weld[key] = list = new List<int>();
                list.Add(found);
            }
            indices[i] = found;
        }

        var polyStart = new int[polyCount + 1];
        for (int i = 0; i < polyCount; i++) polyStart[i] = polyStarts[i];
        polyStart[polyCount] = points.Count;

        var mesh = new NavMesh(name, verts.ToArray(), polyStart, indices, polyAreas.ToArray());

        // shared edges: edges on one line, running opposite ways, that overlap
        var links = new List<NavMesh.Link>[polyCount];
        for (int i = 0; i < polyCount; i++) links[i] = new List<NavMesh.Link>();
        var edgeCover = new float[points.Count]; // covered length per polygon edge (edge i runs from vertex i to i+1)
        var edgeGrid = new Dictionary<(int, int), List<int>>();
        float cell = EdgeCellSize(mesh);
        for (int p = 0; p < polyCount; p++)
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
            {
                mesh.EdgeEnds(p, e, out var a, out var b);
                int x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - tol) / cell), x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) + tol) / cell);
                int z0 = (int)MathF.Floor((MathF.Min(a.Z, b.Z) - tol) / cell), z1 = (int)MathF.Floor((MathF.Max(a.Z, b.Z) + tol) / cell);
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!edgeGrid.TryGetValue((x, z), out var list)) edgeGrid[(x, z)] = list = new List<int>();
                        list.Add(e);
                    }
            }
        var edgePoly = new int[points.Count];
        for (int p = 0; p < polyCount; p++) for (int e = polyStart[p]; e < polyStart[p + 1]; e++) edgePoly[e] = p;
        var tested = new HashSet<long>();
        foreach (var list in edgeGrid.Values)
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    int ea = list[i], eb = list[j];
                    int pa = edgePoly[ea], pb = edgePoly[eb];
                    if (pa == pb) continue;
                    long key = ea < eb ? ((long)ea << 32) | (uint)eb : ((long)eb << 32) | (uint)ea;
                    if (!tested.Add(key)) continue;
                    TryLinkEdges(mesh, pa, ea, pb, eb, tol, links, edgeCover);
                }

        // boundary vertices: ends of any edge not wholly shared
        var wall = new bool[verts.Count];
        for (int p = 0; p < polyCount; p++)
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
            {
                mesh.EdgeEnds(p, e, out var a, out var b);
                if (edgeCover[e] < Vector3.Distance(a, b) - 2f * tol)
                {
                    wall[indices[e]] = true;
                    wall[indices[e + 1 < polyStart[p + 1] ? e + 1 : polyStart[p]]] = true;
                }
            }
        for (int p = 0; p < polyCount; p++)
            for (int k = 0; k < links[p].Count; k++)
            {
                var l = links[p][k];
                l.LeftWall = l.LeftVertex < 0 || wall[l.LeftVertex];
                l.RightWall = l.RightVertex < 0 || wall[l.RightVertex];
                links[p][k] = l;
            }

        // explicit links
        foreach (var x in explicitLinks)
        {
            int from = x.FromPolygon, to = x.ToPolygon;
            Vector3 s = x.Start, t = x.End;
            if (!Resolve(mesh, ref from, ref s)) throw new InvalidOperationException($"Navigation mesh '{name}': the link start {x.Start} is not within {LinkSnapDistance} of the mesh.");
            if (!Resolve(mesh, ref to, ref t)) throw new InvalidOperationException($"Navigation mesh '{name}': the link end {x.End} is not within {LinkSnapDistance} of the mesh.");
            if (from == to) continue;
            links[from].Add(NavMesh.Link.OffMesh(to, s, t));
            if (x.Bidirectional) links[to].Add(NavMesh.Link.OffMesh(from, t, s));
        }

        foreach (var x in explicitPortals)
        {
            // seen from the side of A, B lies to the right of p→q when q is the left end of the opening
            var centreB = Centre(mesh, x.B);
            bool qLeft = Geo.CrossXZ(x.P, x.Q, centreB) < 0f;
            var left = qLeft ? x.Q : x.P; var right = qLeft ? x.P : x.Q;
            links[x.A].Add(NavMesh.Link.Portal(x.B, left, right));
            links[x.B].Add(NavMesh.Link.Portal(x.A, right, left));
        }

        mesh.SetLinks(links);
        return mesh;
    }

    bool Resolve(NavMesh mesh, ref int poly, ref Vector3 point)
    {
        if (poly >= 0) { point = mesh.ClosestPointOnPolygon(poly, point); return true; }
        if (!mesh.FindNearest(point, LinkSnapDistance, NavMesh.AllAreas, out var hit)) return false;
        poly = hit.Polygon;
        point = hit.Position;
        return true;
    }

    static Vector3 Centre(NavMesh mesh, int poly)
    {
        var v = mesh.GetPolygon(poly);
        var c = Vector3.Zero;
        foreach (var p in v) c += p;
        return c / v.Length;
    }

    static (int, int, int) Cell(Vector3 p, float size)
        => ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size), (int)MathF.Floor(p.Z / size));

    static float EdgeCellSize(NavMesh mesh)
    {
        var size = mesh.Bounds.Size;
        float extent = MathF.Max(size.X, size.Z);
        return MathF.Max(extent / MathF.Max(1f, MathF.Sqrt(mesh.PolygonCount)), 0.5f);
    }

    static void TryLinkEdges(NavMesh mesh, int pa, int ea, int pb, int eb, float tol, List<NavMesh.Link>[] links, float[] edgeCover)
    {
        mesh.EdgeEnds(pa, ea, out var a0, out var a1);
        mesh.EdgeEnds(pb, eb, out var b0, out var b1);
        var da = a1 - a0;
        float lenSq = da.LengthSquared();
        if (lenSq < tol * tol) return;
        if (Vector3.Dot(da, b1 - b0) >= 0f) return; // neighbours run the shared edge the opposite way
        if (Geo.DistanceToLineSquared(b0, a0, da) > tol * tol || Geo.DistanceToLineSquared(b1, a0, da) > tol * tol) return;
        float tb0 = Vector3.Dot(b0 - a0, da) / lenSq, tb1 = Vector3.Dot(b1 - a0, da) / lenSq;
        float t0 = MathF.Max(0f, MathF.Min(tb0, tb1)), t1 = MathF.Min(1f, MathF.Max(tb0, tb1));
        float len = MathF.Sqrt(lenSq);
        if ((t1 - t0) * len <= 2f * tol) return;
        float snap = tol / len;
        if (t0 < snap) t0 = 0f;
        if (t1 > 1f - snap) t1 = 1f;

        // leaving a counter-clockwise polygon through edge a0→a1: a1 is on the left, a0 on the right
        var right = Vector3.Lerp(a0, a1, t0);
        var left = Vector3.Lerp(a0, a1, t1);
        int ia0 = mesh.VertexIndex(ea), ia1 = mesh.VertexIndex(mesh.NextEdge(pa, ea));
        links[pa].Add(NavMesh.Link.Edge(pb, left, right, t1 >= 1f ? ia1 : -1, t0 <= 0f ? ia0 : -1));
        // the same opening seen from the other side: sides swap
        links[pb].Add(NavMesh.Link.Edge(pa, right, left, t0 <= 0f ? ia0 : -1, t1 >= 1f ? ia1 : -1));
        float covered = (t1 - t0) * len;
        edgeCover[ea] += covered;
        edgeCover[eb] += covered;
    }
}
