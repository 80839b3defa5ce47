using Engine.Navigation;
using static Engine.Tests.NavFixtures;

namespace Engine.Tests;

/// <summary>
/// The string pulled through a corridor against the plain funnel that scans the openings again from each new
/// apex: the quick funnel must give the same corners on every query, whatever the radius.
/// </summary>
public class NavigationFunnelTests
{
    /// <summary>The plain funnel: after each corner it starts again at the opening after the new apex.</summary>
    static List<Vector3> ReferencePull(Vector3[] pl, Vector3[] pr, int np)
    {
        static bool Same(Vector3 a, Vector3 b) => Geo.DistanceXZSquared(a, b) < 1e-10f;
        var path = new NavMeshPath();
        int nc = 0;
        NavMesh.AddCorner(path, ref nc, pl[0]);
        var apex = pl[0]; var left = apex; var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < np; i++)
        {
            var l = pl[i]; var r = pr[i];
            if (Geo.CrossXZ(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Geo.CrossXZ(apex, left, r) < 0f) { right = r; rightIndex = i; }
                else
                {
                    NavMesh.AddCorner(path, ref nc, left);
                    apex = left; apexIndex = leftIndex; right = apex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Geo.CrossXZ(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Geo.CrossXZ(apex, right, l) > 0f) { left = l; leftIndex = i; }
                else
                {
                    NavMesh.AddCorner(path, ref nc, right);
                    apex = right; apexIndex = rightIndex; left = apex; leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        NavMesh.AddCorner(path, ref nc, pl[np - 1]);
        if (nc == 1) { path.EnsureCorners(2); path.corners[nc++] = pl[np - 1]; }
        return path.corners.AsSpan(0, nc).ToArray().ToList();
    }

    public static TheoryData<string> Layouts => new() { "level", "ring", "L", "linked islands" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_string_pulled_has_the_plain_funnels_corners_on_random_queries(string layout)
    {
        var mesh = layout switch { "ring" => Ring(), "L" => LCorridor(), "linked islands" => Islands(linked: true), _ => NavLevel.Build().Mesh };
        var rng = new Random(19);
        var path = new NavMeshPath();
        Vector3 PointIn(int poly)
        {
            // a random blend of the polygon's corners lies inside it (it is convex); now and then a corner itself
            var v = mesh.GetPolygon(poly);
            if (rng.Next(8) == 0) return v[rng.Next(v.Length)];
            var p = Vector3.Zero; float sum = 0f;
            foreach (var c in v) { float w = (float)rng.NextDouble(); p += c * w; sum += w; }
            return p / sum;
        }
        float[] radii = { 0f, 0.3f, 0.5f, 1.9f, 3f };
        int queries = layout == "level" ? 3000 : 600, compared = 0, bent = 0;
        for (int n = 0; n < queries; n++)
        {
            int a = rng.Next(mesh.PolygonCount), b = rng.Next(mesh.PolygonCount);
            var from = PointIn(a); var to = PointIn(b);
            mesh.FindCorridor(a, from, b, to, NavMesh.AllAreas, path, out var end);
            float radius = radii[n % radii.Length];
            // agents pull from part way along their corridor too
            int first = n % 3 == 0 || path.polyCount < 2 ? 0 : rng.Next(path.polyCount);
            var start = first == 0 ? from : PointIn(path.polys[first]);

            int np = mesh.Portals(start, end, path, first, radius);
            var expected = ReferencePull(mesh.PortalLeft, mesh.PortalRight, np);
            mesh.StringPull(start, end, path, first, radius);
            var actual = path.Corners.ToArray();
            string Describe() => $"{layout} query {n} (poly {a} to {b}, from {first}, radius {radius}): expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]";
            Assert.True(expected.Count == actual.Length, Describe());
            for (int i = 0; i < actual.Length; i++)
                Assert.True(Vector3.DistanceSquared(expected[i], actual[i]) < 1e-10f, Describe());
            compared++;
            if (actual.Length > 2) bent++;
        }
        Assert.Equal(queries, compared);
        // the queries must bend the string, or they would show nothing
        Assert.True(bent > queries / 4, $"only {bent} of {queries} paths bent");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.9f)]
    public void An_agent_walking_its_path_keeps_the_corners_a_whole_pull_gives(float radius)
    {
        // walkers along their paths on the level, each step pulled twice: keeping the corners past the first one
        // shared with the last pull, and from scratch; they must agree exactly
        var mesh = NavLevel.Build().Mesh;
        var rng = new Random(5);
        var walked = new NavMeshPath();
        var fresh = new NavMeshPath();
        int steps = 0, reused = 0;
        for (int walk = 0; walk < 60; walk++)
        {
            int a = rng.Next(mesh.PolygonCount), b = rng.Next(mesh.PolygonCount);
            // now and then from or to a polygon's corner, where the string passes right by corners it had
            var from = rng.Next(3) == 0 ? mesh.GetPolygon(a)[0] : Centre(mesh, a);
            var to = rng.Next(3) == 0 ? mesh.GetPolygon(b)[0] : Centre(mesh, b);
            mesh.FindCorridor(a, from, b, to, NavMesh.AllAreas, walked, out var end);
            mesh.StringPull(from, end, walked, 0, radius);
            var route = walked.Corners.ToArray();
            int first = 0;
            var pos = from;
            for (int leg = 1; leg < route.Length; leg++)
            {
                var target = route[leg];
                while (Geo.DistanceXZSquared(pos, target) > 1e-6f)
                {
                    // a step toward the next corner of the first pull, a little off the line now and then
                    var d = target - pos; float len = d.Length();
                    var next = len < 0.7f ? target : pos + d * (0.7f / len);
                    if (rng.Next(3) == 0) next += new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * 0.4f;
                    int at = -1;
                    for (int i = first; i < walked.polyCount && at < 0; i++) if (mesh.HeightOnPolygon(walked.polys[i], next, out float h)) { at = i; next.Y = h; }
                    if (at < 0) { if (next == target) break; continue; }
                    pos = next; first = at;
                    if (mesh.StringPull(pos, end, walked, first, radius, reuse: true)) reused++;
                    fresh.CopyCorridorOf(walked);
                    mesh.StringPull(pos, end, fresh, first, radius);
                    Assert.True(walked.Corners.SequenceEqual(fresh.Corners),
                        $"walk {walk} step {steps} from poly {first} at {pos}: kept [{string.Join(", ", walked.Corners.ToArray())}], pulled [{string.Join(", ", fresh.Corners.ToArray())}]");
                    steps++;
                }
            }
        }
        Assert.True(steps > 1000, $"only {steps} steps");
        // most steps keep their corners, or the test shows nothing
        Assert.True(reused > steps / 2, $"{reused} of {steps} steps kept corners");
    }

    [Fact]
    public void Path_queries_and_re_pulls_allocate_nothing_once_their_buffers_have_grown()
    {
        using var host = EngineHost.CreateHeadless();
        var level = NavLevel.Build();
        var nav = Use(host, level.Mesh);
        var path = new NavMeshPath();
        void Run()
        {
            Assert.True(nav.CalculatePath(level.Start, level.End, path, radius: 0.5f));
            for (int k = 0; k < level.RoadPoints.Length; k += 10)
                if (nav.ProjectToSurface(level.RoadPoints[k], out var on, 2f))
                    for (int i = 0; i < path.polyCount; i++)
                        if (path.polys[i] == on.Polygon) { level.Mesh.StringPull(on.Position, path.end, path, i, 0.5f, reuse: true); break; }
        }
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 20; n++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static Vector3 Centre(NavMesh mesh, int poly)
    {
        var v = mesh.GetPolygon(poly);
        var c = Vector3.Zero;
        foreach (var p in v) c += p;
        return c / v.Length;
    }
}
