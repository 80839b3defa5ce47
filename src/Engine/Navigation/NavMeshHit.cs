namespace Engine.Navigation;

/// <summary>The answer of a nearest-point query.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh.</summary>
    public Vector3 Position;
    /// <summary>The surface normal there (up for flat ground).</summary>
    public Vector3 Normal;
    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;
    /// <summary>The area bit of the polygon found (1 &lt;&lt; area).</summary>
    public int Mask;
    /// <summary>Whether a point was found.</summary>
    public bool Hit;

    internal int Polygon;
    internal NavMesh? Mesh;
}
