namespace Engine.Navigation;

public sealed partial class NavAgent
{
    /// <summary>The destination last accepted (on the mesh).</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>
    /// Asks for a path to target; it is planned on a later frame (<see cref="PathPending"/> until then). False, and
    /// nothing changes, when the agent is not active and on a mesh or the target is not within the snap distance of one.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        Sync();
        if (!onMesh) return false;
        var sys = Nav;
        if (!sys.SamplePosition(target, out var hit, sys.SnapDistance, AreaMask)) return false;
        destination = hit.Position;
        pending = true;
        sys.Request(this);
        return true;
    }

    /// <summary>A destination is waiting to be planned.</summary>
    public bool PathPending => pending;

    /// <summary>The agent has a path (complete or partial) to follow.</summary>
    public bool HasPath { get { Sync(); return hasPath; } }

    public NavMeshPathStatus PathStatus { get { Sync(); return hasPath ? path.Status : NavMeshPathStatus.PathInvalid; } }

    /// <summary>The current path, its corners from the agent's position on; read it, do not keep it.</summary>
    public NavMeshPath Path { get { if (HasPath) UpdateCorners(); return path; } }

    /// <summary>Distance along the path from the agent to its end; infinity while no path is known (none, or one pending).</summary>
    public float RemainingDistance
    {
        get
        {
            if (pending || !HasPath) return float.PositiveInfinity;
            UpdateCorners();
            return remaining;
        }
    }

    /// <summary>The next corner of the path, the end when it is in sight; the agent's own position without a path.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            if (!HasPath) return position;
            UpdateCorners();
            return path.corners[1];
        }
    }

    /// <summary>Drops the path and any pending request.</summary>
    public void ResetPath()
    {
        pending = false;
        DropPath();
    }

    void DropPath()
    {
        hasPath = false;
        path.ClearCorners();
        corridorStart = 0;
        stateVersion++;
    }

    /// <summary>Plans the pending destination (called by the system at the start of a frame).</summary>
    internal void Plan()
    {
        pending = false;
        Sync();
        if (!onMesh || mesh == null) { DropPath(); return; }
        hasPath = Nav.PathFrom(mesh, polygon, position, destination, AreaMask, Radius, path) && path.polyCount > 0;
        if (!hasPath) path.ClearCorners();
        corridorStart = 0;
        stateVersion++;
        cornersVersion = -1;
    }

    /// <summary>
    /// Brings the corners up to date with the agent's position: skips polygons passed and pulls the string again, as far
    /// as the first corner it shares with the last pull (the rest is kept).
    /// </summary>
    void UpdateCorners()
    {
        if (cornersVersion == stateVersion) return;
        cornersVersion = stateVersion;
        var m = path.mesh;
        if (m == null || path.polyCount == 0) { remaining = float.PositiveInfinity; return; }
        if (mesh == m && polygon >= 0)
        {
            int found = -1;
            for (int i = corridorStart; i < path.polyCount; i++) if (path.polys[i] == polygon) { found = i; break; }
            if (found < 0) for (int i = corridorStart - 1; i >= 0; i--) if (path.polys[i] == polygon) { found = i; break; }
            if (found >= 0) corridorStart = found;
        }
        m.StringPull(position, path.end, path, corridorStart, Radius, reuse: true);
        remaining = path.Length;
    }
}
