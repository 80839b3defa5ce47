using Engine.Navigation;

namespace DorivIriver.Korvath;

/// <summary>Ground height from the navigation mesh.</summary>
public static class MapHelper
{
    const float SearchRadius = 10f;

    /// <summary>The height of the nearest mesh point within 10 units, or 0 when there is none.</summary>
    public static float GetHeightAtPos(Vector3 position)
        => Sample(position, out var hit) ? hit.Position.Y : 0f;

    /// <summary>The nearest mesh point within 10 units, or the position unchanged when there is none.</summary>
    public static Vector3 ProjectPos(Vector3 position)
        => Sample(position, out var hit) ? hit.Position : position;

    static bool Sample(Vector3 position, out NavMeshHit hit)
    {
        var host = EngineHost.Current;
        if (host == null) { hit = default; return false; }
        return host.GetModule<NavigationSystem>().SamplePosition(position, out hit, SearchRadius, NavMesh.AllAreas);
    }
}
