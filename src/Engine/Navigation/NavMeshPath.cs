namespace Engine.Navigation;

/// <summary>
/// A path over a navigation mesh: its corner points from start to end, and the polygons it crosses.
/// Reuse one instance for repeated queries; its buffers grow once and are kept.
/// </summary>
public sealed class NavMeshPath
{
    internal Vector3[] corners = new Vector3[8];
    internal int cornerCount;
    // for each corner, the opening it was pulled at and whether it replaced corners on its straight line; and the
    // radius and end the corners were pulled with (radius NaN: they cannot be reused)
    internal int[] cornerKeys = new int[8];
    internal bool[] cornerMerged = new bool[8];
    internal float keyedRadius = float.NaN;
    internal Vector3 keyedEnd;
    internal int[] polys = new int[16];
    internal int[] links = new int[16];
    internal int polyCount;
    internal NavMesh? mesh;
    internal Vector3 end;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int CornerCount => cornerCount;

    /// <summary>The corner points, start first and end last; valid until the path is next written.</summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, cornerCount);

    /// <summary>A copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> in a frame loop).</summary>
    public Vector3[] GetCorners() => Corners.ToArray();

    /// <summary>Copies as many corners as fit and returns how many were copied.</summary>
    public int GetCornersNonAlloc(Span<Vector3> results)
    {
        int n = Math.Min(results.Length, cornerCount);
        corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < cornerCount; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    public void ClearCorners()
    {
        cornerCount = 0;
        keyedRadius = float.NaN;
        polyCount = 0;
        mesh = null;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        CopyCorridorOf(other);
        EnsureCorners(other.cornerCount);
        other.corners.AsSpan(0, other.cornerCount).CopyTo(corners);
        cornerCount = other.cornerCount;
        Status = other.Status;
    }

    /// <summary>Takes another path's corridor and end, not its corners.</summary>
    internal void CopyCorridorOf(NavMeshPath other)
    {
        EnsurePolys(other.polyCount);
        other.polys.AsSpan(0, other.polyCount).CopyTo(polys);
        other.links.AsSpan(0, other.polyCount).CopyTo(links);
        polyCount = other.polyCount;
        mesh = other.mesh;
        end = other.end;
        cornerCount = 0;
        keyedRadius = float.NaN;
    }

    internal void EnsureCorners(int n)
    {
        if (corners.Length >= n) return;
        int size = Math.Max(n, corners.Length * 2);
        Array.Resize(ref corners, size);
        Array.Resize(ref cornerKeys, size);
        Array.Resize(ref cornerMerged, size);
    }

    /// <summary>Room for any path over a mesh of this many polygons (each crossed once, two corners at most per crossing).</summary>
    internal void Reserve(int polygons)
    {
        EnsurePolys(polygons);
        EnsureCorners(2 * polygons + 3);
    }

    internal void EnsurePolys(int n)
    {
        if (polys.Length < n)
        {
            int size = Math.Max(n, polys.Length * 2);
            Array.Resize(ref polys, size);
            Array.Resize(ref links, size);
        }
    }
}
