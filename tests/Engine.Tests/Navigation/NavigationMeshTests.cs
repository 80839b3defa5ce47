/*
 * Checks navigation queries end to end: nearest-point sampling, ground height, path finding,
 * raycasts, area masks, mesh building and the lifetime of meshes across scene loads. Most tests
 * create a headless host, add a small layout with known coordinates to its NavigationSystem, then
 * compare results with figures worked out from the layout's geometry. The static NavMesh calls
 * take no mesh or host, so the mesh must be added while the host is alive before they can find
 * anything. Builder failures are tested without a host, because they are raised before any mesh is
 * registered.
 */
using Engine.Navigation;
using static Engine.Tests.NavFixtures;

namespace Engine.Tests;

public class NavigationMeshTests
{
    /// <summary>
    /// The tolerance is a straight-line distance in all three axes, so a wrong height fails just as
    /// a wrong X or Z does.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    // ---------------------------------------------------------------- nearest point

    [Theory]
    // inside, straight above: the point below
    [InlineData(3f, 0.5f, 1f, 2f, true, 3f, 0f, 1f)]
    // on the surface
    [InlineData(5f, 0f, 1.5f, 2f, true, 5f, 0f, 1.5f)]
    // 1.5 beside the edge: pulled onto it
    [InlineData(3f, 0f, 3.5f, 2f, true, 3f, 0f, 2f)]
    // exactly at the radius still counts
    [InlineData(3f, 0f, 4f, 2f, true, 3f, 0f, 2f)]
    // 2.5 beside the edge with a radius of 2: nothing
    [InlineData(3f, 0f, 4.5f, 2f, false, 0f, 0f, 0f)]
    // 15 over the mesh, searched within 10: nothing
    [InlineData(3f, 15f, 1f, 10f, false, 0f, 0f, 0f)]
    // beyond the end of the strip, diagonally
    [InlineData(11f, 0f, 3f, 2f, true, 10f, 0f, 2f)]
    public void SamplePosition_finds_the_nearest_point_within_the_radius(float x, float y, float z, float radius, bool found, float ex, float ey, float ez)
    {
        using var host = EngineHost.CreateHeadless();
        // Five squares of 2 cover x 0 to 10 and z 0 to 2 at height 0; the rows above are measured
        // against those edges.
        Use(host, Strip(5));
        bool ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, radius);
        Assert.Equal(found, ok);
        // The return value and the Hit flag must agree, on a miss as well as on a hit.
        Assert.Equal(found, hit.Hit);
        // On a miss the row's expected point has no meaning, so the checks below are skipped.
        if (!found) return;
        AssertNear(new Vector3(ex, ey, ez), hit.Position);
        // Distance runs from the query point to the hit in 3D. For the diagonal row, (11, 0, 3) to
        // (10, 0, 2) is about 1.414, inside the radius of 2.
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 3);
        AssertNear(Vec.Up, hit.Normal);
    }

    [Fact]
    public void SamplePosition_with_no_mesh_finds_nothing_and_meshes_can_be_removed()
    {
        using var host = EngineHost.CreateHeadless();
        // With a radius of 100 a miss can't be blamed on range; it has to come from there being no
        // mesh.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f));
        var nav = host.GetModule<NavigationSystem>();
        var mesh = nav.Add(Strip(1));
        Assert.Same(mesh, nav.Current);
        // The origin is a corner of the one-square strip, so this also shows that a point on the
        // boundary counts as on the mesh.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 1f));
        Assert.True(nav.Remove(mesh));
        Assert.Null(nav.Current);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f));
    }

    [Fact]
    public void Ground_height_on_a_sloping_road_is_the_surface_height()
    {
        using var host = EngineHost.CreateHeadless();
        // Three pieces share the edges at z 2 (height 0) and z 6 (height 2). On the middle piece
        // the height is (z - 2) / 2, which gives 1 at z 4.
        var b = new NavMeshBuilder();
        b.AddPolygon(Square(0, 0, 4, 2));
        // the road climbs 2 over z 2…6, then goes on flat
        b.AddPolygon(new Vector3(0, 0, 2), new Vector3(4, 0, 2), new Vector3(4, 2, 6), new Vector3(0, 2, 6));
        b.AddPolygon(Square(0, 6, 4, 8, 2f));
        var nav = Use(host, b.Build());

        // Projection goes straight down and keeps X and Z. The nearest point in 3D would be
        // further up the slope, at (2, 1.4, 4.8), so this tells the two apart.
        Assert.True(nav.ProjectToSurface(new Vector3(2, 3, 4), out var over, 5f));
        AssertNear(new Vector3(2, 1, 4), over.Position);
        // Compared to one decimal place, which still separates the surface height 1 from the
        // query's own height 1.2.
        Assert.Equal(1f, nav.GroundHeight(new Vector3(2, 1.2f, 4), 10f), 1);
        // The surface is 29 below this point, past the distance of 10 given, so the result is 0
        // and not the road's height of 1.
        Assert.Equal(0f, nav.GroundHeight(new Vector3(2, 30, 4), 10f));
        // Start and end are on the two flat pieces, so the path exists only if the slope is linked
        // to both.
        Assert.True(nav.CalculatePath(new Vector3(2, 0, 1), new Vector3(2, 2, 7), new NavMeshPath()));
    }

    // ---------------------------------------------------------------- paths

    [Fact]
    public void A_path_across_several_polygons_is_the_straight_line_when_in_sight()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Strip(5));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(9.5f, 0, 1.8f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Corners include the start and the end, so a count of 2 means no bend, although the path
        // crosses the four shared edges at x 2, 4, 6 and 8.
        Assert.Equal(2, path.CornerCount);
        AssertNear(new Vector3(0.5f, 0, 0.5f), path.Corners[0]);
        AssertNear(new Vector3(9.5f, 0, 1.8f), path.Corners[1]);
    }

    [Fact]
    public void A_path_bends_at_the_inner_corner_of_an_L_corridor()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, LCorridor());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(3, path.CornerCount);
        AssertNear(new Vector3(8, 0, 2), path.Corners[1]);
        // Both legs measure sqrt(7² + 1²), about 7.071, so the whole path is about 14.142 long.
        float expected = Vector3.Distance(new Vector3(1, 0, 1), new Vector3(8, 0, 2)) + Vector3.Distance(new Vector3(8, 0, 2), new Vector3(9, 0, 9));
        Assert.Equal(expected, path.Length, 3);

        // the way back bends at the same corner
        Assert.True(NavMesh.CalculatePath(new Vector3(9, 0, 9), new Vector3(1, 0, 1), path));
        // The same path object is filled again, so the corners of the first query must be replaced
        // and not added to.
        Assert.Equal(3, path.CornerCount);
        AssertNear(new Vector3(8, 0, 2), path.Corners[1]);
    }

    [Theory]
    [InlineData(-10f, 1f, 10f, -1f, 0f)]
    // straight through the centre, where every wedge meets
    [InlineData(-10f, 0f, 10f, 0f, 0f)]
    [InlineData(0f, -12f, 0.5f, 12f, 0.5f)]
    [InlineData(-8f, -8f, 8f, 8f, 0.5f)]
    public void A_path_across_an_arena_of_wedges_is_straight(float sx, float sz, float ex, float ez, float radius)
    {
        using var host = EngineHost.CreateHeadless();
        var b = new NavMeshBuilder();
        const int wedges = 24;
        for (int i = 0; i < wedges; i++)
        {
            // Neighbouring wedges compute their shared rim corner with the same expression, so the
            // two agree exactly. The exception is where the last wedge ends at 2π and the first
            // begins at 0, which agree only to within float rounding.
            float a = i * 2f * MathF.PI / wedges, c = (i + 1) * 2f * MathF.PI / wedges;
            b.AddPolygon(Vector3.Zero, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 15f, new Vector3(MathF.Cos(c), 0, MathF.Sin(c)) * 15f);
        }
        var nav = Use(host, b.Build("arena"));
        var path = new NavMeshPath();
        // The hub where the wedges meet is not a wall, so a radius must not push the path away
        // from it. The third row passes the hub about 0.25 away with a radius of 0.5 and still has
        // to come out straight.
        Assert.True(nav.CalculatePath(new Vector3(sx, 0, sz), new Vector3(ex, 0, ez), path, radius: radius));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void A_radius_keeps_the_path_off_the_walls()
    {
        using var host = EngineHost.CreateHeadless();
        var nav = Use(host, LCorridor());
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), path, radius: 0.5f));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The limit below is 0.5 * 0.7 = 0.35, a little under 0.5 / sqrt(2), about 0.354, which
        // leaves room for rounding.
        var corner = new Vector3(8, 0, 2);
        // openings are narrowed at their wall ends, so the turn is cut by a chamfer: at least radius / sqrt(2) of room
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(DistanceToSegmentXZ(corner, path.Corners[i - 1], path.Corners[i]) >= 0.5f * 0.7f, $"segment {i} passes the corner too close");
    }

    [Theory]
    [InlineData(3f, 1f, 3f, 5f)]
    [InlineData(1f, 3f, 5f, 3f)]
    [InlineData(1f, 1f, 5f, 5f)]
    public void A_path_goes_around_a_hole(float sx, float sz, float ex, float ez)
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Ring());
        var path = new NavMeshPath();
        var start = new Vector3(sx, 0, sz); var end = new Vector3(ex, 0, ez);
        Assert.True(NavMesh.CalculatePath(start, end, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Start, end and at least one bend. The diagonal row can get by with a single bend at (2,
        // 4) or (4, 2), while the other two rows must turn at two corners of the hole.
        Assert.True(path.CornerCount >= 3);
        AssertNear(start, path.Corners[0]);
        AssertNear(end, path.Corners[path.CornerCount - 1]);
        // no segment cuts through the hole (2…4, 2…4): sample along each one
        for (int i = 1; i < path.CornerCount; i++)
            for (int k = 0; k <= 20; k++)
            {
                // Each segment is tested at 21 points, ends included. The path may run exactly
                // along the hole's edge, so the test area is shrunk by 0.01 on each side.
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], k / 20f);
                Assert.False(p.X > 2.01f && p.X < 3.99f && p.Z > 2.01f && p.Z < 3.99f, $"{p} is inside the hole");
            }
        // and it hugs the hole: around one side, the shortest way round
        float around = Vector3.Distance(start, new Vector3(2, 0, 2)) + Vector3.Distance(new Vector3(2, 0, 2), new Vector3(2, 0, 4)) + Vector3.Distance(new Vector3(2, 0, 4), end);
        // The length was worked out along the side x 2, which fits only the row starting at (3,
        // 1): sqrt(2) + 2 + sqrt(2), about 4.828. Going round by x 4 is equally long, so either
        // side passes.
        if (sx == 3f) Assert.Equal(around, path.Length, 3);
    }

    [Theory]
    // straight along the bottom row: nothing in the way
    [InlineData(1f, 1f, 5f, 1f, false, 5f, 1f)]
    // across the middle: the hole stops it at its edge
    [InlineData(1f, 3f, 5f, 3f, true, 2f, 3f)]
    // out past the mesh's outer edge
    [InlineData(5f, 5f, 8f, 5f, true, 6f, 5f)]
    // from the bottom row diagonally past the hole's corner
    [InlineData(1f, 0.5f, 5.5f, 1.5f, false, 5.5f, 1.5f)]
    public void Raycast_walks_the_surface_until_an_edge_stops_it(float sx, float sz, float tx, float tz, bool blocked, float hx, float hz)
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Ring());
        // Raycast returns true when something stops the ray, not when the target is reached.
        Assert.Equal(blocked, NavMesh.Raycast(new Vector3(sx, 0, sz), new Vector3(tx, 0, tz), out var hit));
        // Hit is set for a clear ray too, and its position is then the target itself. The last row
        // is clear because the line is at z 1.17 when x is 4, below the hole's edge at z 2.
        Assert.True(hit.Hit);
        AssertNear(new Vector3(hx, 0, hz), hit.Position);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var host = EngineHost.CreateHeadless();
        Use(host, Islands());
        var path = new NavMeshPath();
        // A partial path still returns true, so a caller that needs to arrive must look at Status
        // as well.
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 2), new Vector3(12, 0, 2), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The path ends at the point of the start's island closest to the goal: x 4 on its right
        // edge, level with the goal at z 2.
        AssertNear(new Vector3(4, 0, 2), path.Corners[path.CornerCount - 1]);

        // a destination off every mesh: no path at all
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 2), new Vector3(7, 0, 2), path));
        // The point (7, 0, 2) is 3 away from both islands, which is too far for it to be moved
        // onto either. The path still held the partial result, so its status and corners must be
        // cleared.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        // a start off every mesh, likewise
        Assert.False(NavMesh.CalculatePath(new Vector3(7, 0, 2), new Vector3(1, 0, 2), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    [Fact]
    public void A_destination_on_another_mesh_is_partial()
    {
        using var host = EngineHost.CreateHeadless();
        var nav = host.GetModule<NavigationSystem>();
        // The same two islands as above, but built as separate meshes and added one after the
        // other.
        var b1 = new NavMeshBuilder(); b1.AddPolygon(Square(0, 0, 4, 4)); nav.Add(b1.Build("a"));
        var b2 = new NavMeshBuilder(); b2.AddPolygon(Square(10, 0, 14, 4)); nav.Add(b2.Build("b"));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 2), new Vector3(12, 0, 2), path));
        // The goal lies on a mesh, so the query isn't invalid, but the route can't leave the mesh
        // it started on and stops at its edge.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        AssertNear(new Vector3(4, 0, 2), path.Corners[path.CornerCount - 1]);
    }

    [Fact]
    public void An_explicit_link_joins_islands_and_the_path_runs_through_its_ends()
    {
        using var host = EngineHost.CreateHeadless();
        // The link runs from (3.5, 0, 2) to (10.5, 0, 2), each end half a unit inside its island.
        Use(host, Islands(linked: true));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(13, 0, 3), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.GetCorners();
        // The path must touch both link ends; a string pulled straight across the gap would miss
        // them, since start and end are at different z.
        Assert.Contains(corners, c => Vector3.Distance(c, new Vector3(3.5f, 0, 2)) < 1e-3f);
        Assert.Contains(corners, c => Vector3.Distance(c, new Vector3(10.5f, 0, 2)) < 1e-3f);
        AssertNear(new Vector3(13, 0, 3), corners[^1]);
    }

    [Fact]
    public void A_portal_opens_a_gap_between_edges_that_do_not_meet()
    {
        using var host = EngineHost.CreateHeadless();
        var b = new NavMeshBuilder();
        // AddPolygon returns the polygon's index, which AddPortal needs to name the two sides.
        int a = b.AddPolygon(Square(0, 0, 4, 4));
        int c = b.AddPolygon(Square(4.3f, -1, 8, 5));
        // given either way round
        b.AddPortal(c, a, new Vector3(4.15f, 0, 0), new Vector3(4.15f, 0, 4));
        Use(host, b.Build());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(7, 0, 3), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The straight line crosses x 4.15 at z 2.05, well within the opening from z 0 to 4, so
        // nothing bends it.
        Assert.Equal(2, path.CornerCount);
        // a line that would pass beyond the opening's end bends round it
        Assert.True(NavMesh.CalculatePath(new Vector3(7, 0, 4.8f), new Vector3(1, 0, 3.9f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Here the straight line would cross x 4.15 at about z 4.37, beyond the opening's end at z
        // 4, so one bend is added there.
        Assert.Equal(3, path.CornerCount);
        AssertNear(new Vector3(4.15f, 0, 4), path.Corners[1]);
    }

    [Fact]
    public void Edges_that_meet_partly_are_linked_and_welding_tolerates_small_gaps()
    {
        using var host = EngineHost.CreateHeadless();
        // The tolerance must exceed the seam of 0.005 left between the two road pieces below, or
        // they would not be linked.
        var b = new NavMeshBuilder { WeldTolerance = 0.01f };
        int plaza = b.AddPolygon(Square(0, 0, 6, 6));
        // a road meets the middle of the plaza's far edge (a T-junction), and a second piece leaves a tiny seam
        int road = b.AddPolygon(Square(2, 6, 4, 12));
        int road2 = b.AddPolygon(Square(2, 12.005f, 4, 16));
        // wound the other way round: the builder makes every winding the same
        int side = b.AddPolygon(new Vector3(6, 0, 0), new Vector3(6, 0, 6), new Vector3(9, 0, 6), new Vector3(9, 0, 0));
        var mesh = b.Build();
        // The road covers only x 2 to 4 of the plaza's edge from x 0 to 6. The link has to be seen
        // from both polygons, hence the check in each direction.
        Assert.Contains(road, mesh.GetNeighbours(plaza));
        Assert.Contains(plaza, mesh.GetNeighbours(road));
        Assert.Contains(road2, mesh.GetNeighbours(road));
        Assert.Contains(side, mesh.GetNeighbours(plaza));
        Use(host, mesh);
        var path = new NavMeshPath();
        // The route needs every link made above: side piece, plaza, road, then across the seam to
        // the second road piece. A straight line would reach z 6 at x 6.2, right of the road, so
        // it turns at the road's near corner.
        Assert.True(NavMesh.CalculatePath(new Vector3(8, 0, 1), new Vector3(3, 0, 15), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // the road's corner at (4, 6) is where the string is pulled
        Assert.Contains(path.GetCorners(), c => Vector3.Distance(c, new Vector3(4, 0, 6)) < 1e-3f);
    }

    [Fact]
    public void A_level_sized_mesh_finds_a_complete_path_from_arena_to_arena()
    {
        using var host = EngineHost.CreateHeadless();
        var level = NavLevel.Build();
        Use(host, level.Mesh);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(level.Start, level.End, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The road is 400 long, so coordinates reach the hundreds; the wider tolerance leaves room
        // for float rounding at that size.
        AssertNear(level.End, path.Corners[path.CornerCount - 1], 1e-2f);
        // every corner lies on the mesh
        foreach (var c in path.Corners) Assert.True(NavMesh.SamplePosition(c, out var h, 0.05f), $"{c} is off the mesh");
    }

    public static TheoryData<string> Layouts => new() { "ring", "level", "L" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Random_paths_stay_over_the_mesh_and_are_never_shorter_than_the_straight_line(string layout)
    {
        using var host = EngineHost.CreateHeadless();
        // The "level" name is handled by the default arm, so a mistyped layout name would run the
        // level instead of failing.
        var mesh = layout switch { "ring" => Ring(), "L" => LCorridor(), _ => NavLevel.Build().Mesh };
        var nav = Use(host, mesh);
        // The fixed seed repeats the same points on each run, so a failing path number can be
        // reproduced.
        var rng = new Random(7);
        var path = new NavMeshPath();
        var min = mesh.Bounds.Min; var size = mesh.Bounds.Size;
        // Draws points in the mesh's bounds until one has surface directly above or below it. A
        // point in the ring's hole is pulled sideways to an edge, which changes its X or Z, so the
        // exact comparison rejects it. The query starts at mid-height and reaches further than the
        // full height, so no part of a sloping mesh is out of range.
        Vector3 RandomPoint()
        {
            while (true)
            {
                var p = new Vector3(min.X + (float)rng.NextDouble() * size.X, min.Y + size.Y * 0.5f, min.Z + (float)rng.NextDouble() * size.Z);
                if (nav.ProjectToSurface(p, out var hit, size.Y + 1f) && hit.Position.X == p.X && hit.Position.Z == p.Z) return hit.Position;
            }
        }
        for (int n = 0; n < 200; n++)
        {
            var a = RandomPoint(); var b = RandomPoint();
            // Even turns use no radius and odd ones 0.3, so both kinds of pull are covered by the
            // same run.
            Assert.True(nav.CalculatePath(a, b, path, radius: n % 2 == 0 ? 0f : 0.3f));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            Assert.True(path.Length >= Vector3.Distance(a, b) - 1e-3f);
            for (int i = 1; i < path.CornerCount; i++)
                for (int k = 0; k <= 16; k++)
                {
                    var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], k / 16f);
                    // Only X and Z are compared, to within 0.01. A straight segment between two
                    // corners may pass over or under the rolling road, so its height is not
                    // expected to match the surface.
                    Assert.True(nav.ProjectToSurface(p, out var hit, 5f) && Geo.DistanceXZSquared(hit.Position, p) < 1e-4f,
                        $"path {n} from {a} to {b}: {p} on segment {i} is off the mesh");
                }
        }
    }

    [Theory]
    [InlineData(2, "at least 3")]
    [InlineData(-1, "not convex")]
    [InlineData(-2, "no area")]
    public void Bad_polygons_are_refused_with_their_index(int kind, string message)
    {
        // A valid polygon goes in first and takes index 0, so the refused one must be reported as
        // polygon 1.
        var b = new NavMeshBuilder();
        b.AddPolygon(Square(0, 0, 1, 1));
        // The three cases are two points only; a quad whose corner (1, 1) is dented inward, inside
        // the triangle of the other three; and three points stacked on one vertical line.
        Vector3[] poly = kind switch
        {
            2 => new[] { Vector3.Zero, Vec.Right },
            -1 => new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 4) },
            _ => new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0) },
        };
        var e = Assert.Throws<ArgumentException>(() => b.AddPolygon(poly));
        Assert.Contains("polygon 1", e.Message);
        Assert.Contains(message, e.Message);
        // the refused polygon left nothing behind
        Assert.Equal(1, b.PolygonCount);
        // Building must still work after the refusal and give the one valid polygon.
        Assert.Equal(1, b.Build().PolygonCount);
    }

    [Fact]
    public void Building_nothing_or_a_link_off_the_mesh_fails_clearly()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new NavMeshBuilder().Build("empty"));
        Assert.Contains("'empty'", e.Message);
        var b = new NavMeshBuilder();
        b.AddPolygon(Square(0, 0, 1, 1));
        // AddLink accepts an end at (20, 20) without complaint; the error comes from Build, where
        // the link's ends are matched to polygons.
        b.AddLink(new Vector3(0.5f, 0, 0.5f), new Vector3(20, 0, 20));
        e = Assert.Throws<InvalidOperationException>(() => b.Build("lvl"));
        Assert.Contains("link end", e.Message);
    }

    [Fact]
    public void Area_masks_keep_queries_and_paths_to_the_areas_asked_for()
    {
        using var host = EngineHost.CreateHeadless();
        var b = new NavMeshBuilder();
        b.AddPolygon(Square(0, 0, 2, 2));
        // The area 3 square fills x 2 to 4 across the whole width, so there is no way round it.
        b.AddPolygon(Square(2, 0, 4, 2), area: 3);
        b.AddPolygon(Square(4, 0, 6, 2));
        Use(host, b.Build());
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 1), out var hit, 0.1f));
        // Mask holds the area as a bit, 1 << 3 = 8, and not as the number 3, so it can be compared
        // with the masks passed to queries.
        Assert.Equal(1 << 3, hit.Mask);
        int notThree = ~(1 << 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 1), out hit, 2f, notThree));
        // With area 3 excluded, the nearest allowed points are the edges at x 2 and x 4, both 1
        // away. Either is right, so the distance is checked and not the position.
        Assert.Equal(1f, hit.Distance, 3);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(5, 0, 1), path, notThree));
        // The goal's own square is allowed, but the excluded one blocks the way, so the path is
        // partial rather than invalid.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }

    [Fact]
    public void A_scene_load_drops_the_meshes_of_the_scene_it_replaces()
    {
        using var host = EngineHost.CreateHeadless();
        var nav = host.GetModule<NavigationSystem>();
        NavMesh? levelMesh = null;
        // No scene is passed to Add here, so the mesh must be tied to the scene being loaded. The
        // callback runs on each load and overwrites levelMesh with a new mesh.
        host.Scenes.Register("Level", scene => levelMesh = nav.Add(Strip(2)));
        host.Scenes.Register("Lobby", scene => { });
        // Given the persistent scene explicitly, this mesh must outlive all the loads below.
        var kept = nav.Add(Strip(1), host.Scenes.PersistentScene);

        host.Scenes.LoadSceneNow("Level");
        Assert.Contains(levelMesh!, nav.Meshes);
        // loading the level again replaces its mesh with the fresh one
        var first = levelMesh;
        host.Scenes.LoadSceneNow("Level");
        // The old mesh was held in a separate variable before the reload, because levelMesh now
        // refers to the new one.
        Assert.DoesNotContain(first!, nav.Meshes);
        Assert.Contains(levelMesh!, nav.Meshes);

        host.Scenes.LoadSceneNow("Lobby");
        // Lobby adds no mesh of its own, so the persistent one is all that may remain.
        Assert.Equal(new[] { kept }, nav.Meshes);
    }
}
