using Engine.Splines;
using static Content.Levels.LevelFileReader;

namespace Content.Levels;

/// <summary>
/// The ground plan of a level, worked out from its file before anything is built: the paths (road stretches of
/// consecutive stages that meet end to start run on one spline, so progress and gate borders carry over), each
/// stretch sampled into strips, and every stage's floor as convex pieces. Checking it finds stages that overlap,
/// roads too tight to walk, and arenas whose road stops short of the rim.
/// </summary>
public sealed partial class LevelLayout
{
    /// <summary>Road ends closer than this continue one another.</summary>
    public const float JoinDistance = 0.5f;
    /// <summary>Floors may overlap this deep (joints, a road end against a curved rim) and still count as apart.</summary>
    public const float OverlapTolerance = 0.3f;
    /// <summary>Sides of the arena floor and rim.</summary>
    public const int ArenaSides = 32;
    const float SampleStep = 1.5f;

    /// <summary>One road path of the level: the points it runs through, its curve and the stages' stretches along it.</summary>
    public sealed class Path
    {
        public required int Index;
        public readonly List<Vector3> Through = new();
        public required List<Vector3> ControlPoints;
        public required Curve Curve;
        public readonly List<Section> Sections = new();
    }

    /// <summary>One stage's stretch of a path.</summary>
    public sealed class Section
    {
        public required StageFile Stage;
        public required Path Path;
        public required RoadFile Road;
        public required float StartDistance, EndDistance;
        /// <summary>Samples along the stretch: centre, and the left and right edges.</summary>
        public required Vector3[] Centre, Left, Right;
        public float Length => EndDistance - StartDistance;
        public float DistanceAt(float at) => StartDistance + at * Length;
    }

    /// <summary>Where one stage lies: its stretch of road, the road it is entered from and its floor.</summary>
    public sealed class StageLayout
    {
        public required StageFile Stage;
        public Section? Section;
        /// <summary>The road the arena is entered from: its own, or the previous stage's.</summary>
        public Section? Incoming;
        /// <summary>The stage's floor as convex polygons (X-Z, at their own heights).</summary>
        public readonly List<Vector3[]> Floor = new();
    }

    public required LevelFile Level { get; init; }
    public List<Path> Paths { get; } = new();
    public List<StageLayout> Stages { get; } = new();

    /// <summary>Works out the plan; throws <see cref="ContentFileException"/> when the stages do not fit together.</summary>
    public static LevelLayout Compute(LevelFile level)
    {
        var layout = new LevelLayout { Level = level };
        layout.BuildPaths();
        layout.BuildFloors();
        layout.CheckOverlaps();
        return layout;
    }

    ContentFileException Error(string field, string expected) => new(Level.Path, field, expected);

    void BuildPaths()
    {
        // Chain the stretches: a road that starts where the previous stretch ended continues its path.
        var chains = new List<List<StageFile>>();
        StageFile? last = null;
        foreach (var stage in Level.Stages)
        {
            if (stage.Road == null) continue;
            if (last != null && Vector3.Distance(last.Road!.Points[^1], stage.Road.Points[0]) <= JoinDistance) chains[^1].Add(stage);
            else chains.Add(new List<StageFile> { stage });
            last = stage;
        }
        foreach (var chain in chains)
        {
            var through = new List<Vector3>();
            var starts = new List<int>();
            foreach (var s in chain)
            {
                starts.Add(through.Count == 0 ? 0 : through.Count - 1);
                // the joint point is shared: the later stretch's first point is dropped
                for (int i = through.Count == 0 ? 0 : 1; i < s.Road!.Points.Count; i++) through.Add(s.Road.Points[i]);
            }
            var control = BezierSpline.ControlPointsThrough(through);
            var path = new Path { Index = Paths.Count, ControlPoints = control, Curve = new Curve(control) };
            path.Through.AddRange(through);
            for (int k = 0; k < chain.Count; k++)
            {
                var s = chain[k];
                int first = starts[k], lastPoint = first + s.Road!.Points.Count - 1;
                float d0 = path.Curve.DistanceAtSegment(first), d1 = path.Curve.DistanceAtSegment(lastPoint);
                path.Sections.Add(Sample(s, path, d0, d1));
            }
            Paths.Add(path);
        }
    }

    Section Sample(StageFile stage, Path path, float d0, float d1)
    {
        var road = stage.Road!;
        int n = Math.Max(2, (int)MathF.Ceiling((d1 - d0) / SampleStep) + 1);
        var c = new Vector3[n]; var l = new Vector3[n]; var r = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float d = i == n - 1 ? d1 : d0 + (d1 - d0) * i / (n - 1);
            c[i] = path.Curve.PointAt(d);
            var side = Side(path.Curve.TangentAt(d));
            l[i] = c[i] - side * road.Width * 0.5f;
            r[i] = c[i] + side * road.Width * 0.5f;
        }
        // Each strip piece must stay convex: a turn tighter than half the width folds the inner edge over itself.
        for (int i = 0; i + 1 < n; i++)
            if (!IsConvex(new[] { l[i], r[i], r[i + 1], l[i + 1] }))
                throw Error($"{stage.Field}.road.points", $"turns no tighter than half the road's width ({Num(road.Width * 0.5f)}); the road folds over near {Pt(c[i])}");
        return new Section { Stage = stage, Path = path, Road = road, StartDistance = d0, EndDistance = d1, Centre = c, Left = l, Right = r };
    }

    /// <summary>Right of a direction, seen from above (left-handed, Y up).</summary>
    public static Vector3 Side(Vector3 tangent)
    {
        var flat = new Vector3(tangent.X, 0f, tangent.Z);
        return flat.LengthSquared() > 1e-10f ? Vector3.Normalize(new Vector3(flat.Z, 0f, -flat.X)) : Vector3.UnitX;
    }

    public Section? SectionOf(StageFile stage)
    {
        foreach (var p in Paths)
            foreach (var s in p.Sections)
                if (s.Stage == stage) return s;
        return null;
    }

    void BuildFloors()
    {
        for (int i = 0; i < Level.Stages.Count; i++)
        {
            var stage = Level.Stages[i];
            var sl = new StageLayout { Stage = stage, Section = SectionOf(stage) };
            Stages.Add(sl);
            switch (stage.Kind)
            {
                case StageKind.Road:
                    AddStrips(sl.Floor, sl.Section!);
                    break;
                case StageKind.Defence:
                {
                    var rect = PlatformCorners(stage.Platform!);
                    // The stand happens on the platform: the stretch of road must lie on it.
                    var pts = stage.Road!.Points;
                    for (int k = 0; k < pts.Count; k++)
                        if (!InsideXZ(rect, pts[k], 0.05f))
                            throw Error($"{stage.Field}.road.points[{k}]", $"a point on the stage's platform (centre {Pt(stage.Platform!.Center)}, size {Num(stage.Platform.Size.X)} x {Num(stage.Platform.Size.Y)})");
                    sl.Floor.Add(rect);
                    break;
                }
                case StageKind.Arena:
                {
                    var a = stage.Arena!;
                    sl.Floor.Add(ArenaPolygon(a));
                    if (sl.Section != null)
                    {
                        AddStrips(sl.Floor, sl.Section);
                        sl.Incoming = sl.Section;
                    }
                    else if (i > 0 && Stages[i - 1].Section is { } previous)
                        sl.Incoming = previous;
                    if (sl.Incoming != null)
                    {
                        // The road leading in must end at the rim: the player joins the ring there, and monsters walk across.
                        var end = sl.Incoming.Centre[^1];
                        float d = DistanceXZ(end, a.Center);
                        if (d < a.MaxRadius - 0.25f || d > a.MaxRadius + 2f)
                        {
                            string field = sl.Section != null ? $"{stage.Field}.road.points" : $"{stage.Field}.arena.center";
                            throw Error(field, $"the road leading in ({(sl.Section != null ? "the stage's own" : Level.Stages[i - 1].Field)}) to end at the arena's rim, " +
                                $"{Num(a.MaxRadius)} to {Num(a.MaxRadius + 2f)} from the centre; it ends {Num(d)} away at {Pt(end)}");
                        }
                        if (sl.Incoming.Path.Sections[^1] != sl.Incoming)
                            throw Error($"{stage.Field}.arena", "an arena at the end of the road that leads in: the road goes on past it");
                    }
                    break;
                }
            }
        }
    }

    static void AddStrips(List<Vector3[]> floor, Section s)
    {
        for (int i = 0; i + 1 < s.Centre.Length; i++)
            floor.Add(new[] { s.Left[i], s.Right[i], s.Right[i + 1], s.Left[i + 1] });
    }

    public static Vector3[] PlatformCorners(PlatformFile p)
    {
        var turn = Quat.Euler(new Vector3(0f, p.Yaw, 0f));
        float hx = p.Size.X * 0.5f, hz = p.Size.Y * 0.5f;
        return new[]
        {
            p.Center + Vector3.Transform(new Vector3(-hx, 0, -hz), turn),
            p.Center + Vector3.Transform(new Vector3(hx, 0, -hz), turn),
            p.Center + Vector3.Transform(new Vector3(hx, 0, hz), turn),
            p.Center + Vector3.Transform(new Vector3(-hx, 0, hz), turn),
        };
    }

    public static Vector3[] ArenaPolygon(ArenaFile a)
    {
        var poly = new Vector3[ArenaSides];
        for (int i = 0; i < ArenaSides; i++)
        {
            float ang = i * MathF.Tau / ArenaSides;
            poly[i] = a.Center + new Vector3(MathF.Cos(ang), 0f, MathF.Sin(ang)) * a.MaxRadius;
        }
        return poly;
    }

    void CheckOverlaps()
    {
        // Pieces meet only where their boxes seen from above share a cell: each piece is tested against its neighbours,
        // not against the whole level. The fault reported is the one the full pairwise walk would meet first.
        const float cell = 8f;
        var grid = new Dictionary<(int, int), List<(int stage, int piece)>>();
        (int i, int a, int j, int b)? first = null;
        for (int j = 0; j < Stages.Count; j++)
            for (int b = 0; b < Stages[j].Floor.Count; b++)
            {
                var poly = Stages[j].Floor[b];
                float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
                foreach (var v in poly) { x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); z0 = MathF.Min(z0, v.Z); z1 = MathF.Max(z1, v.Z); }
                int cx0 = (int)MathF.Floor(x0 / cell), cx1 = (int)MathF.Floor(x1 / cell), cz0 = (int)MathF.Floor(z0 / cell), cz1 = (int)MathF.Floor(z1 / cell);
                HashSet<(int, int)>? seen = null;
                for (int cx = cx0; cx <= cx1; cx++)
                    for (int cz = cz0; cz <= cz1; cz++)
                    {
                        if (!grid.TryGetValue((cx, cz), out var list)) grid[(cx, cz)] = list = new List<(int, int)>();
                        foreach (var (i, a) in list)
                        {
                            if (i == j) continue;
                            seen ??= new HashSet<(int, int)>();
                            if (!seen.Add((i, a))) continue;
                            if (first is { } f && (i, j, a, b).CompareTo((f.i, f.j, f.a, f.b)) >= 0) continue;
                            if (Penetration(Stages[i].Floor[a], poly) > OverlapTolerance) first = (i, a, j, b);
                        }
                        list.Add((j, b));
                    }
            }
        if (first is { } hit)
        {
            var at = Average(Stages[hit.j].Floor[hit.b]);
            throw Error(Stages[hit.j].Stage.Field,
                $"a floor apart from {Stages[hit.i].Stage.Field} (\"{Stages[hit.i].Stage.Name}\"): they overlap near [{Num(at.X)}, {Num(at.Z)}]");
        }
    }

    /// <summary>
    /// The same curve the spline component draws through the control points, measured by distance: 64 chords per
    /// segment, as the component measures it, so places worked out here land where the component puts them.
    /// </summary>
    public sealed class Curve
    {
        const int Chords = 64;
        readonly List<Vector3> cp;
        readonly float[] table; // distance at each chord end, over all segments
        readonly int segments;

        public Curve(List<Vector3> controlPoints)
        {
            cp = controlPoints;
            segments = (cp.Count - 1) / 3;
            table = new float[segments * Chords + 1];
            var prev = cp[0];
            for (int s = 0; s < segments; s++)
                for (int k = 1; k <= Chords; k++)
                {
                    var p = Eval(s, k / (float)Chords);
                    table[s * Chords + k] = table[s * Chords + k - 1] + Vector3.Distance(prev, p);
                    prev = p;
                }
        }

        public float Length => table[^1];

        public float DistanceAtSegment(int segmentStart) => table[Math.Clamp(segmentStart, 0, segments) * Chords];

        Vector3 Eval(int s, float u)
        {
            var p0 = cp[s * 3]; var p1 = cp[s * 3 + 1]; var p2 = cp[s * 3 + 2]; var p3 = cp[s * 3 + 3];
            float v = 1f - u;
            return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
        }

        Vector3 Deriv(int s, float u)
        {
            var p0 = cp[s * 3]; var p1 = cp[s * 3 + 1]; var p2 = cp[s * 3 + 2]; var p3 = cp[s * 3 + 3];
            float v = 1f - u;
            return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
        }

        void Locate(float distance, out int s, out float u)
        {
            distance = Math.Clamp(distance, 0f, Length);
            int lo = 0, hi = table.Length - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) / 2;
                if (table[mid] <= distance) lo = mid; else hi = mid;
            }
            float span = table[hi] - table[lo];
            float f = span > 1e-9f ? (distance - table[lo]) / span : 0f;
            float raw = (lo + f) / Chords;
            s = Math.Min((int)raw, segments - 1);
            u = raw - s;
        }

        public Vector3 PointAt(float distance) { Locate(distance, out int s, out float u); return Eval(s, u); }

        public Vector3 TangentAt(float distance)
        {
            Locate(distance, out int s, out float u);
            var d = Deriv(s, u);
            if (d.LengthSquared() < 1e-10f) d = Eval(s, Math.Min(1f, u + 0.01f)) - Eval(s, Math.Max(0f, u - 0.01f));
            return Vector3.Normalize(d);
        }
    }
}
