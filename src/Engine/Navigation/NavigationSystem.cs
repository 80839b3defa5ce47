namespace Engine.Navigation;

/// <summary>
/// The host's navigation: the meshes of the loaded scenes, nearest-point and path queries over them, and the
/// agents' path requests, planned at the start of the next frame. Reach it with
/// <c>EngineHost.Current.GetModule&lt;NavigationSystem&gt;()</c> or through the static members of <see cref="NavMesh"/>.
/// </summary>
public sealed class NavigationSystem : EngineModule
{
    readonly List<NavMesh> meshes = new();
    readonly List<Scene?> owners = new();
    readonly List<NavAgent> agents = new();
    readonly Queue<NavAgent> requests = new();
    readonly NavCrowd crowd = new();
    internal NavCrowd Crowd => crowd;
    int nextCrowdId;

    /// <summary>The meshes in the order they were added.</summary>
    public IReadOnlyList<NavMesh> Meshes => meshes;

    /// <summary>The mesh added last, or null.</summary>
    public NavMesh? Current => meshes.Count > 0 ? meshes[^1] : null;

    /// <summary>Grows whenever a mesh is added or removed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// How far from a mesh a path's ends and an agent may be and still count as on it: an agent whose unit is pushed a
    /// little past an edge, or jumps, stays on the mesh at the nearest point.
    /// </summary>
    public float SnapDistance { get; set; } = 2f;

    /// <summary>Agent paths planned per frame at most; the rest stay pending until a later frame.</summary>
    public int MaxPathsPerFrame { get; set; } = 32;

    /// <summary>Seconds ahead the crowd keeps agents from meeting: longer turns earlier and wider, shorter packs tighter.</summary>
    public float AvoidanceHorizon { get; set; } = 1f;

    /// <summary>The nearest agents each agent avoids at most.</summary>
    public int MaxNeighbours { get; set; } = 10;

    public int AgentCount => agents.Count;
    public int PendingRequests => requests.Count;

    protected internal override void OnAttach() => Host.Scenes.SceneLoaded += OnSceneLoaded;
    protected internal override void OnDispose() => Host.Scenes.SceneLoaded -= OnSceneLoaded;

    /// <summary>
    /// Adds a mesh. It belongs to the given scene (by default the active one, which is the scene being built while a
    /// scene builder runs) and is dropped when a load replaces that scene; a mesh of the persistent scene stays.
    /// </summary>
    public NavMesh Add(NavMesh mesh, Scene? owner = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (meshes.Contains(mesh)) return mesh;
        meshes.Add(mesh);
        owners.Add(owner ?? Host.Scenes.ActiveScene);
        // the outline the crowd keeps off is built now, with the level, not by the first agent that moves in a fight
        mesh.EnsureWalls();
        MostPolygons = Math.Max(MostPolygons, mesh.PolygonCount);
        Version++;
        return mesh;
    }

    public bool Remove(NavMesh mesh)
    {
        int i = meshes.IndexOf(mesh);
        if (i < 0) return false;
        meshes.RemoveAt(i);
        owners.RemoveAt(i);
        Version++;
        return true;
    }

    public void Clear()
    {
        if (meshes.Count == 0) return;
        meshes.Clear();
        owners.Clear();
        Version++;
    }

    void OnSceneLoaded(Scene _)
    {
        bool changed = false;
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var o = owners[i];
            if (o == null || o.IsLoaded) continue;
            meshes.RemoveAt(i); owners.RemoveAt(i);
            changed = true;
        }
        if (changed) Version++;
    }

    internal bool Contains(NavMesh? mesh) => mesh != null && meshes.Contains(mesh);

    // ---------------------------------------------------------------- queries

    /// <summary>The nearest point of any mesh within maxDistance of position (inclusive); false when there is none.</summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask = NavMesh.AllAreas)
    {
        hit = default;
        bool any = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            if (!meshes[i].FindNearest(position, any ? hit.Distance : maxDistance, areaMask, out var h)) continue;
            if (!any || h.Distance < hit.Distance) { hit = h; any = true; }
        }
        return any;
    }

    /// <summary>The point of any mesh straight over or under position (nearest in height), else the nearest point.</summary>
    public bool ProjectToSurface(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask = NavMesh.AllAreas)
    {
        hit = default;
        bool any = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            if (!meshes[i].ProjectToSurface(position, any ? hit.Distance : maxDistance, areaMask, out var h)) continue;
            if (!any || h.Distance < hit.Distance) { hit = h; any = true; }
        }
        return any;
    }

    /// <summary>The height of the nearest mesh point within maxDistance, or fallback when there is none.</summary>
    public float GroundHeight(Vector3 position, float maxDistance, float fallback = 0f)
        => SamplePosition(position, out var hit, maxDistance) ? hit.Position.Y : fallback;

    /// <summary>
    /// A path from source to target. Both must be within <see cref="SnapDistance"/> of a mesh, else the path is invalid
    /// and the answer false. A target that cannot be reached (another island or another mesh) gives a partial path
    /// ending at the reachable point nearest to it, and the answer true.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path, int areaMask = NavMesh.AllAreas, float radius = 0f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!ProjectToSurface(source, out var from, SnapDistance, areaMask)) return false;
        return PathFrom(from.Mesh!, from.Polygon, from.Position, target, areaMask, radius, path);
    }

    /// <summary>
    /// Walks the straight line from source toward target over the mesh under source. True when an edge stops it (the hit
    /// is where), false when target is reached or source is not on a mesh (then the hit is empty).
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask = NavMesh.AllAreas)
    {
        if (!ProjectToSurface(source, out var from, SnapDistance, areaMask)) { hit = default; return false; }
        return from.Mesh!.Raycast(from.Polygon, from.Position, target, areaMask, out hit);
    }

    internal bool PathFrom(NavMesh mesh, int startPoly, Vector3 start, Vector3 target, int areaMask, float radius, NavMeshPath path)
    {
        if (mesh.FindNearest(target, SnapDistance, areaMask, out var to))
            return mesh.CalculatePath(startPoly, start, to.Polygon, to.Position, areaMask, path, radius);
        if (!SamplePosition(target, out var elsewhere, SnapDistance, areaMask)) { path.ClearCorners(); return false; }
        return mesh.CalculatePath(startPoly, start, -1, elsewhere.Position, areaMask, path, radius);
    }

    // ---------------------------------------------------------------- agents

    /// <summary>The most polygons of any mesh added: an agent's path buffers are sized for it.</summary>
    internal int MostPolygons { get; private set; }

    internal void Register(NavAgent agent)
    {
        agent.systemIndex = agents.Count;
        agent.crowdId = ++nextCrowdId;
        agents.Add(agent);
        // every agent may ask in the same frame: the queue is as long as the crowd from the start
        requests.EnsureCapacity(agents.Count);
    }

    protected internal override void MakeRoom(IReadOnlyList<SceneObject?> objects)
    {
        int n = CountOf<NavAgent>(objects);
        agents.EnsureCapacity(n);
        requests.EnsureCapacity(n);
    }

    internal void Unregister(NavAgent agent)
    {
        int i = agent.systemIndex;
        if (i < 0 || i >= agents.Count || agents[i] != agent) return;
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].systemIndex = i;
        agents.RemoveAt(last);
        agent.systemIndex = -1;
    }

    internal void Request(NavAgent agent)
    {
        if (agent.queued) return;
        agent.queued = true;
        requests.Enqueue(agent);
    }

    /// <summary>Start of the frame: agents catch up with their transforms, waiting paths are planned, then the crowd avoids.</summary>
    protected internal override void EarlyUpdate()
    {
        float dt = Host.TimeState.DeltaTime;
        for (int i = 0; i < agents.Count; i++) agents[i].Tick(dt);

        int budget = Math.Max(1, MaxPathsPerFrame);
        int n = requests.Count;
        while (n-- > 0 && budget > 0)
        {
            var a = requests.Dequeue();
            a.queued = false;
            if (!a.PathPending || a.systemIndex < 0) continue;
            a.Plan();
            budget--;
        }
        crowd.Step(agents, dt, AvoidanceHorizon, MaxNeighbours);
    }
}
