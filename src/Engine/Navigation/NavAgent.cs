namespace Engine.Navigation;

/// <summary>
/// Plans a unit's way over the navigation mesh. The agent never moves or turns its transform: the unit moves
/// itself (root motion, physics) and the agent follows. With <see cref="UpdatePosition"/> on, the agent's position
/// is its transform's, set onto the mesh surface; with it off, the agent stays where <see cref="NextPosition"/> or
/// <see cref="Warp"/> last put it. A destination is planned at the start of the next frame; until then
/// <see cref="PathPending"/> is true. In the crowd (<see cref="Avoidance"/>), the navigation system turns its desired
/// velocity once a frame, before the behaviours' updates, into <see cref="AvoidanceVelocity"/>, which the unit moves by.
/// </summary>
public sealed partial class NavAgent : Behaviour
{
    NavigationSystem? system;
    internal int systemIndex = -1;
    internal bool queued;

    Vector3 position, lastTickPosition;
    bool onMesh;
    NavMesh? mesh;
    int polygon = -1;
    int trackedVersion = int.MinValue, meshVersion = int.MinValue;
    Vector3 trackedPosition;

    readonly NavMeshPath path = new();
    bool hasPath;
    int corridorStart;
    int stateVersion, cornersVersion = -1;
    float remaining;

    Vector3 destination;
    bool pending;

    // the crowd's own: what this agent planned last frame (the others expect it to keep to it) and its number in the crowd
    internal Vector2 crowdVelocity;
    internal bool crowdMoving;
    internal int crowdId;
    internal float crowdHeldFor, crowdSearching;
    internal bool crowdSettled;
    internal sbyte crowdLean, crowdRoom;

    /// <summary>Top speed, for <see cref="DesiredVelocity"/>.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Within this remaining distance the agent wants to stop (its desired velocity is zero).</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Paths keep this far from the mesh's walls.</summary>
    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; stateVersion++; }
    }
    float radius = 0.5f;
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>How the agent takes part in local avoidance; by default it keeps clear of the others and they of it.</summary>
    public NavAvoidance Avoidance { get; set; } = NavAvoidance.Avoid;
    /// <summary>0 (most important) to 99: of two moving agents the less important one takes more of the turn. Default 50.</summary>
    public int AvoidancePriority
    {
        get => avoidancePriority;
        set => avoidancePriority = Math.Clamp(value, 0, 99);
    }
    int avoidancePriority = 50;
    /// <summary>The agent stands (attacking, frozen, dead): its desired velocity is zero and the crowd passes around it. Its path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// The desired velocity turned by the crowd so as not to run into other agents or off the mesh within a short time,
    /// horizontal (the unit keeps to the ground itself); set once a frame before the behaviours' updates. Zero while
    /// the agent stands; the desired velocity when it does not avoid.
    /// </summary>
    public Vector3 AvoidanceVelocity { get; internal set; }
    /// <summary>Whether the last crowd pass changed the desired velocity (something was in the way).</summary>
    public bool IsAvoiding { get; internal set; }

    /// <summary>On: the agent's position follows its transform. Off: it only changes by <see cref="NextPosition"/> and <see cref="Warp"/>.</summary>
    public bool UpdatePosition { get; set; } = true;
    /// <summary>Kept for the unit's own code; the agent never turns its transform.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Kept for the unit's own code; the agent never tilts its transform.</summary>
    public bool UpdateUpAxis { get; set; } = true;

    NavigationSystem Nav => system ??= SceneObject.Host.GetModule<NavigationSystem>();

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable()
    {
        var sys = Nav;
        sys.Register(this);
        // sized with the level: a path planned in a fight grows nothing
        path.Reserve(sys.MostPolygons);
        // an agent starts where its unit stands, whatever its switches say
        meshVersion = sys.Version;
        trackedVersion = Transform.Version;
        trackedPosition = Transform.Position;
        Place(trackedPosition);
        lastTickPosition = position;
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        ResetPath();
        crowdMoving = false;
        crowdSettled = false;
        crowdHeldFor = 0f;
        crowdSearching = 0f;
        crowdVelocity = Vector2.Zero;
        AvoidanceVelocity = Vector3.Zero;
        IsAvoiding = false;
    }

    // ---------------------------------------------------------------- position

    internal NavMesh? CurrentMesh { get { Sync(); return mesh; } }

    /// <summary>Whether the agent stands on a mesh (within the system's snap distance).</summary>
    public bool IsOnNavMesh { get { Sync(); return onMesh; } }

    /// <summary>The agent's position on the mesh. Setting it places the agent over that point (keeping X and Z while over the mesh).</summary>
    public Vector3 NextPosition
    {
        get { Sync(); return position; }
        set
        {
            Sync();
            Place(value);
        }
    }

    /// <summary>Moves the agent to a point, dropping its path. False when the point is not on a mesh.</summary>
    public bool Warp(Vector3 newPosition)
    {
        Sync();
        ResetPath();
        Place(newPosition);
        lastTickPosition = position;
        return onMesh;
    }

    /// <summary>Follows the transform (when updating) and notices meshes coming and going.</summary>
    void Sync()
    {
        if (IsDestroyed) return;
        var sys = Nav;
        bool meshesChanged = meshVersion != sys.Version;
        if (meshesChanged)
        {
            meshVersion = sys.Version;
            if (hasPath && !sys.Contains(path.mesh)) DropPath();
        }
        if (UpdatePosition)
        {
            var t = Transform;
            if (t.Version != trackedVersion)
            {
                trackedVersion = t.Version;
                var p = t.Position;
                if (p != trackedPosition || meshesChanged)
                {
                    trackedPosition = p;
                    Place(p);
                    return;
                }
            }
        }
        if (meshesChanged) Place(position);
    }

    void Place(Vector3 p)
    {
        var sys = Nav;
        if (sys.ProjectToSurface(p, out var hit, sys.SnapDistance, AreaMask))
        {
            position = hit.Position;
            onMesh = true;
            mesh = hit.Mesh;
            polygon = hit.Polygon;
        }
        else
        {
            position = p;
            onMesh = false;
            mesh = null;
            polygon = -1;
        }
        stateVersion++;
    }

    internal void Tick(float dt)
    {
        Sync();
        Velocity = dt > 0f ? (position - lastTickPosition) / dt : Vector3.Zero;
        lastTickPosition = position;
    }

    /// <summary>How fast the agent's position moved over the last frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Toward the steering target at <see cref="Speed"/>; zero without a path, stopped, or within the stopping distance.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (IsStopped || !HasPath || pending) return Vector3.Zero;
            UpdateCorners();
            if (remaining <= StoppingDistance) return Vector3.Zero;
            var d = path.corners[1] - position;
            float len = d.Length();
            return len > 1e-6f ? d * (Speed / len) : Vector3.Zero;
        }
    }
}
