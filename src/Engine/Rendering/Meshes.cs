/*
 * Builds mesh geometry in code: each public method works out positions and normals, then joins
 * them into triangles by index. Every shape goes through a Builder of its own: Add stores a vertex
 * and returns its index, Tri and Quad connect indices already returned, and Build turns the lists
 * into a new Mesh. Winding is settled in Tri from the vertex normals, so a shape must give correct
 * normals but can list corners in either direction. Round shapes place their points with Dir, and
 * out-of-range segment or subdivision counts are pulled into range rather than rejected. No state
 * is kept between calls.
 */
namespace Engine.Rendering;

/// <summary>
/// Procedural low-poly meshes, indexed with shared vertices. Flat shapes (plane, disc, ring, sector,
/// ribbon) lie in the XZ plane facing +Y. Angles are degrees from +Z toward +X (clockwise seen from above).
/// </summary>
public static class Meshes
{
    /// <summary>
    /// V and N run in parallel: index i in both is one vertex, and T holds such indices in threes.
    /// Corners that need different normals therefore need separate vertices, even at the same
    /// position.
    /// </summary>
    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n) { V.Add(p); N.Add(n); return V.Count - 1; }

        /// <summary>Adds a triangle facing the way its vertices' normals point, whatever the order given.</summary>
        public void Tri(int a, int b, int c)
        {
            // The cross product's length is twice the triangle's area, so slivers and triangles
            // with coinciding corners are dropped below. Shapes rely on this where points collapse
            // together.
            var f = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (f.LengthSquared() < 1e-12f) return;
            var n = N[a] + N[b] + N[c];
            // A negative dot product means the face points against its summed normals, and
            // swapping two corners turns it round.
            if (Vector3.Dot(f, n) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>
        /// Corners must run around the outline, in either direction, because the quad is split
        /// along the diagonal a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = V.ToArray(), Normals = N.ToArray() };
            m.Triangles = T.ToArray();
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>
    /// Unit vector in the XZ plane: 0 degrees gives +Z, 90 gives +X.
    /// </summary>
    static Vector3 Dir(float degrees) { float r = degrees * MathF.PI / 180f; return new Vector3(MathF.Sin(r), 0, MathF.Cos(r)); }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box centred on the origin; 4 vertices per face so edges stay hard.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vec.Right, -Vec.Right, Vec.Up, -Vec.Up, Vec.Forward, -Vec.Forward };
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero; top and bottom faces therefore use Right.
            var u = MathF.Abs(n.Y) > 0.5f ? Vec.Right : Vec.Up;
            var v = Vector3.Cross(n, u);
            // Multiplying by the half size per component keeps only the extent along each axis.
            // For size (2, 4, 6), the Right face has its centre at (1, 0, 0), du (0, 2, 0) and dv
            // (0, 0, 3).
            var c = n * h;
            var du = u * h; var dv = v * h;
            int i0 = b.Add(c - du - dv, n), i1 = b.Add(c + du - dv, n), i2 = b.Add(c + du + dv, n), i3 = b.Add(c - du + dv, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    /// <summary>A welded icosphere: 0 subdivisions 12 vertices / 20 triangles, 1: 42 / 80, 2: 162 / 320.</summary>
    public static Mesh Sphere(float radius = 0.5f, int subdivisions = 1)
    {
        // Each level quadruples the triangles, so the cap of 5 means at most 20,480 triangles and
        // 10,242 vertices.
        subdivisions = Math.Clamp(subdivisions, 0, 5);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // Points stay at unit length throughout, so each one also serves as its own normal when
        // the radius is applied at the end.
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                // The smaller index goes in the high half, so edge 5-2 and edge 2-5 share one key.
                // The two faces along an edge then get the same midpoint, which keeps the sphere
                // welded.
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (cache.TryGetValue(key, out int m)) return m;
                pts.Add(Vector3.Normalize((pts[a] + pts[b]) * 0.5f));
                return cache[key] = pts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one replace each face.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var bld = new Builder();
        // The builder starts empty and takes the points in order, so the indices in faces stay
        // valid for it.
        foreach (var p in pts) bld.Add(p * radius, p);
        foreach (var (a, b, c) in faces) bld.Tri(a, b, c);
        return bld.Build("Sphere");
    }

    /// <summary>An upright cylinder centred on the origin, welded sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hy = height * 0.5f;
        // Side vertices carry horizontal normals; the caps add their own rim vertices with
        // vertical ones, which keeps the rim edge hard. With 12 segments that makes 24 + 26 = 50
        // vertices.
        var bottom = new int[segments]; var top = new int[segments];
        for (int i = 0; i < segments; i++)
        {
            var d = Dir(360f * i / segments);
            bottom[i] = b.Add(d * radius - Vec.Up * hy, d);
            top[i] = b.Add(d * radius + Vec.Up * hy, d);
        }
        for (int i = 0; i < segments; i++) { int j = (i + 1) % segments; b.Quad(bottom[i], bottom[j], top[j], top[i]); }
        Cap(b, radius, hy, segments, Vec.Up);
        Cap(b, radius, -hy, segments, -Vec.Up);
        return b.Build("Cylinder");
    }

    /// <summary>
    /// The same corner order serves both caps, since Tri turns the fan to face n. The segment count
    /// must match the sides for the rims to line up.
    /// </summary>
    static void Cap(Builder b, float radius, float y, int segments, Vector3 n)
    {
        int c = b.Add(new Vector3(0, y, 0), n);
        var ring = new int[segments];
        for (int i = 0; i < segments; i++) ring[i] = b.Add(Dir(360f * i / segments) * radius + new Vector3(0, y, 0), n);
        for (int i = 0; i < segments; i++) b.Tri(c, ring[i], ring[(i + 1) % segments]);
    }

    /// <summary>An upright capsule centred on the origin; height includes the two half-sphere ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part. A height under twice the radius gives 0, so the
        // result is a sphere of that radius, taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        int top = b.Add(new Vector3(0, half + radius, 0), Vec.Up);
        var rings = new List<int[]>();
        // Upper cap rings down to the equator, then the lower equator and cap rings.
        for (int r = 1; r <= capRings; r++) rings.Add(CapsuleRing(b, radius, segments, 90f - 90f * r / capRings, half));
        // With 3 cap rings the latitudes are 60, 30, 0 and then 0, -30, -60. The equator appears
        // twice, once at each end of the straight part.
        for (int r = 0; r < capRings; r++) rings.Add(CapsuleRing(b, radius, segments, -90f * r / capRings, -half));
        int bottom = b.Add(new Vector3(0, -half - radius, 0), -Vec.Up);
        for (int i = 0; i < segments; i++) b.Tri(top, rings[0][i], rings[0][(i + 1) % segments]);
        // Joins each ring to the next; the band between the two equators is the straight side, and
        // it vanishes in Tri when half is 0.
        for (int r = 0; r + 1 < rings.Count; r++)
            for (int i = 0; i < segments; i++) { int j = (i + 1) % segments; b.Quad(rings[r][i], rings[r][j], rings[r + 1][j], rings[r + 1][i]); }
        var last = rings[^1];
        for (int i = 0; i < segments; i++) b.Tri(bottom, last[(i + 1) % segments], last[i]);
        return b.Build("Capsule");
    }

    /// <summary>
    /// Latitude is 0 at the equator and 90 at the top pole. The cosine narrows the ring and the
    /// sine lifts it, so n has unit length and is both the normal and the offset from the cap's
    /// centre.
    /// </summary>
    static int[] CapsuleRing(Builder b, float radius, int segments, float latitude, float centreY)
    {
        float lat = latitude * MathF.PI / 180f;
        var ring = new int[segments];
        for (int i = 0; i < segments; i++)
        {
            var n = Dir(360f * i / segments) * MathF.Cos(lat) + Vec.Up * MathF.Sin(lat);
            ring[i] = b.Add(n * radius + new Vector3(0, centreY, 0), n);
        }
        return ring;
    }

    /// <summary>A flat grid of width (X) by depth (Z) facing +Y, divided into cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 1)
    {
        divisions = Math.Max(1, divisions);
        var b = new Builder();
        int n = divisions + 1;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                b.Add(new Vector3((x / (float)divisions - 0.5f) * width, 0, (z / (float)divisions - 0.5f) * depth), Vec.Up);
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
            {
                // Vertices are stored row by row along X. With 2 divisions n is 3, so the cell at
                // x 1, z 1 joins 4, 5, 8 and 7.
                int i = z * n + x;
                b.Quad(i, i + 1, i + n + 1, i + n);
            }
        return b.Build("Plane");
    }

    public static Mesh Disc(float radius = 0.5f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        int c = b.Add(Vector3.Zero, Vec.Up);
        var ring = new int[segments];
        for (int i = 0; i < segments; i++) ring[i] = b.Add(Dir(360f * i / segments) * radius, Vec.Up);
        for (int i = 0; i < segments; i++) b.Tri(c, ring[i], ring[(i + 1) % segments]);
        return b.Build("Disc");
    }

    /// <summary>
    /// With an inner radius of 0 the inner points coincide, and Tri drops the empty half of each
    /// quad.
    /// </summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var inner = new int[segments]; var outer = new int[segments];
        for (int i = 0; i < segments; i++)
        {
            var d = Dir(360f * i / segments);
            inner[i] = b.Add(d * innerRadius, Vec.Up);
            outer[i] = b.Add(d * outerRadius, Vec.Up);
        }
        for (int i = 0; i < segments; i++) { int j = (i + 1) % segments; b.Quad(inner[i], outer[i], outer[j], inner[j]); }
        return b.Build("Ring");
    }

    /// <summary>The part of a ring between two angles (a pie wedge when the inner radius is 0).</summary>
    public static Mesh Sector(float innerRadius, float outerRadius, float startDegrees, float endDegrees, int segments = 16)
    {
        segments = Math.Max(1, segments);
        // Angles are ordered but not wrapped: 350 to 10 becomes the 340 degrees from 10 to 350,
        // while 350 to 370 gives the narrow wedge across +Z.
        if (endDegrees < startDegrees) (startDegrees, endDegrees) = (endDegrees, startDegrees);
        var b = new Builder();
        // An open arc needs one more point than it has segments, as its last point does not join
        // back to the first.
        var outer = new int[segments + 1];
        for (int i = 0; i <= segments; i++) outer[i] = b.Add(Dir(Mathf.Lerp(startDegrees, endDegrees, i / (float)segments)) * outerRadius, Vec.Up);
        if (innerRadius <= 1e-5f)
        {
            int c = b.Add(Vector3.Zero, Vec.Up);
            for (int i = 0; i < segments; i++) b.Tri(c, outer[i], outer[i + 1]);
        }
        else
        {
            var inner = new int[segments + 1];
            for (int i = 0; i <= segments; i++) inner[i] = b.Add(Dir(Mathf.Lerp(startDegrees, endDegrees, i / (float)segments)) * innerRadius, Vec.Up);
            for (int i = 0; i < segments; i++) b.Quad(inner[i], outer[i], outer[i + 1], inner[i + 1]);
        }
        return b.Build("Sector");
    }

    /// <summary>A flat strip of the given width along a polyline, facing up (the path's own up is <paramref name="up"/>).</summary>
    public static Mesh Ribbon(IReadOnlyList<Vector3> path, float width, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var u = (up ?? Vec.Up).Normalized();
        var b = new Builder();
        // Fewer than two points span no strip, so the mesh comes back empty.
        if (path.Count < 2) return b.Build("Ribbon");
        if (path.Count * 2 > Mesh.MaxVertices) throw new ArgumentException($"A ribbon of {path.Count} points has more than {Mesh.MaxVertices} vertices.", nameof(path));
        float hw = width * 0.5f;
        var left = new int[path.Count]; var right = new int[path.Count];
        var lastSide = Vec.Right;
        for (int i = 0; i < path.Count; i++)
        {
            // The direction runs from the previous point to the next one; the end points, lacking
            // a neighbour, use their single adjoining segment.
            var t = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(u, t);
            // The cross product vanishes where the path runs along up, or where both neighbours
            // coincide. Reusing the last side avoids normalizing a zero vector and keeps the strip
            // from twisting there.
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            left[i] = b.Add(path[i] - side * hw, u);
            right[i] = b.Add(path[i] + side * hw, u);
        }
        for (int i = 0; i + 1 < path.Count; i++) b.Quad(left[i], right[i], right[i + 1], left[i + 1]);
        return b.Build("Ribbon");
    }
}
