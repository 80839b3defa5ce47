using System.Diagnostics;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Path queries over a level-sized mesh (a winding, sloping road of 200 strips between two arenas of 24 wedges),
/// beside nearest-point queries on the same mesh as the baseline; then agents following their paths frame by frame.
/// </summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "navigation";
    public string Description => "arena-to-arena path query on a level-sized mesh vs nearest-point queries; agents per frame";

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var nav = host.GetModule<NavigationSystem>();
        var sw = Stopwatch.StartNew();
        // the same level-sized mesh the navigation tests walk
        var level = Engine.Tests.NavLevel.Build();
        var (mesh, start, end, roadPoints) = (level.Mesh, level.Start, level.End, level.RoadPoints);
        double buildMs = sw.Elapsed.TotalMilliseconds;
        nav.Add(mesh);
        Console.WriteLine($"mesh: {mesh.PolygonCount} polygons, {mesh.VertexCount} vertices, {mesh.LinkCount} links, built in {buildMs:0.0} ms");

        var path = new NavMeshPath();
        // warm up both loops for long enough that the JIT has compiled them fully: 200 runs left the path query
        // in first-tier code, 3-4 times what it costs the game after its first second
        sw.Restart();
        while (sw.Elapsed.TotalMilliseconds < 600) { nav.CalculatePath(start, end, path); Sample(nav, roadPoints); }
        if (path.Status != NavMeshPathStatus.PathComplete) throw new InvalidOperationException($"the benchmark path is {path.Status}");

        const int paths = 2000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < paths; i++) nav.CalculatePath(start, end, path);
        double pathMs = sw.Elapsed.TotalMilliseconds / paths;
        double pathAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)paths;

        // the query's two halves: the search over polygons, then the string pulled through its openings
        var split = new NavMeshPath();
        mesh.FindNearest(start, 2f, NavMesh.AllAreas, out var from);
        mesh.FindNearest(end, 2f, NavMesh.AllAreas, out var to);
        for (int i = 0; i < 20; i++) { mesh.FindCorridor(from.Polygon, from.Position, to.Polygon, to.Position, NavMesh.AllAreas, split, out _); mesh.StringPull(from.Position, to.Position, split, 0, 0f); }
        sw.Restart();
        for (int i = 0; i < paths; i++) mesh.FindCorridor(from.Polygon, from.Position, to.Polygon, to.Position, NavMesh.AllAreas, split, out _);
        double searchMs = sw.Elapsed.TotalMilliseconds / paths;
        sw.Restart();
        for (int i = 0; i < paths; i++) mesh.StringPull(from.Position, to.Position, split, 0, 0f);
        double pullMs = sw.Elapsed.TotalMilliseconds / paths;

        // an agent walking the road re-pulls its string at every step: as far as the first corner the last pull had,
        // beside pulling it whole
        var walker = new NavMeshPath();
        var whole = new NavMeshPath();
        mesh.FindNearest(roadPoints[0], 2f, NavMesh.AllAreas, out var roadStart);
        mesh.FindCorridor(roadStart.Polygon, roadStart.Position, to.Polygon, to.Position, NavMesh.AllAreas, walker, out var walkEnd);
        whole.CopyCorridorOf(walker);
        var steps = new (Vector3 At, int First)[roadPoints.Length];
        for (int k = 0, first = 0; k < roadPoints.Length; k++)
        {
            mesh.ProjectToSurface(roadPoints[k], 2f, NavMesh.AllAreas, out var on);
            while (first < walker.polyCount - 1 && walker.polys[first] != on.Polygon) first++;
            steps[k] = (on.Position, first);
        }
        const float agentRadius = 0.5f;
        void Walk(NavMeshPath p, bool reuse) { foreach (var (at, first) in steps) mesh.StringPull(at, walkEnd, p, first, agentRadius, reuse); }
        for (int i = 0; i < 20; i++) { Walk(walker, true); Walk(whole, false); }
        int kept = 0;
        foreach (var (at, first) in steps) if (mesh.StringPull(at, walkEnd, walker, first, agentRadius, reuse: true)) kept++;
        const int walks = 100;
        sw.Restart();
        for (int i = 0; i < walks; i++) Walk(walker, true);
        double keptUs = sw.Elapsed.TotalMilliseconds * 1000 / (walks * steps.Length);
        sw.Restart();
        for (int i = 0; i < walks; i++) Walk(whole, false);
        double wholeUs = sw.Elapsed.TotalMilliseconds * 1000 / (walks * steps.Length);

        int rounds = 200;
        a0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < rounds; i++) Sample(nav, roadPoints);
        double sampleMs = sw.Elapsed.TotalMilliseconds / (rounds * roadPoints.Length);
        double sampleAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)(rounds * roadPoints.Length);

        Console.WriteLine($"path arena to arena: {pathMs:0.0000} ms per query, {pathAlloc:0} B allocated per query, {path.CornerCount} corners, {path.Length:0.0} long (target <= 0.05 ms: {(pathMs <= 0.05 ? "met" : "MISSED")})");
        Console.WriteLine($"  of which the search over {split.polyCount} polygons {searchMs:0.0000} ms, the string pulled {pullMs:0.0000} ms");
        Console.WriteLine($"baseline SamplePosition on the road: {sampleMs:0.0000} ms per query, {sampleAlloc:0} B allocated per query");
        Console.WriteLine($"a path costs {pathMs / sampleMs:0} nearest-point queries");
        Console.WriteLine($"an agent's string re-pulled as it walks the road: {keptUs:0.00} us per step, corners kept on {kept} of {steps.Length} steps");
        Console.WriteLine($"baseline, the same steps pulled whole: {wholeUs:0.00} us per step");

        // agents walking the road: their units move, the agents follow and re-pull their strings (the scene its
        // allocation test counts)
        var walkers = new EngineScenes.NavAgentsScene(host, roadPoints, end);
        const int agentCount = EngineScenes.NavAgentsScene.Agents;
        int frames = 600;

        for (int f = 0; f < 60; f++) { walkers.Step(); walkers.Idle(); }
        a0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < frames; f++) walkers.Step();
        double agentFrameMs = sw.Elapsed.TotalMilliseconds / frames;
        double agentAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;

        // baseline: the same frames and moves without reading the agents' paths
        a0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < frames; f++) walkers.Idle();
        double idleFrameMs = sw.Elapsed.TotalMilliseconds / frames;
        double idleAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;

        Console.WriteLine($"{agentCount} agents following their paths: {agentFrameMs:0.000} ms per frame, {agentAlloc:0} B allocated per frame");
        Console.WriteLine($"baseline, same frames without reading the paths: {idleFrameMs:0.000} ms per frame, {idleAlloc:0} B allocated per frame");
    }

    static float sink;

    static void Sample(NavigationSystem nav, Vector3[] points)
    {
        for (int i = 0; i < points.Length; i++)
            if (nav.SamplePosition(points[i], out var hit, 2f)) sink += hit.Distance;
    }
}
