namespace Engine.Navigation;

/// <summary>How far a found path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial,
    /// <summary>No path: the start or the destination is not on a mesh.</summary>
    PathInvalid,
}
