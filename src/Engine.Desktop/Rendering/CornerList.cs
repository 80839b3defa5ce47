namespace Engine.Desktop.Rendering;

/// <summary>
/// A small mesh part's triangles as three corners each (position and normal in the mesh's own space), kept on the
/// processor so the merged draw can move them into the world itself. Never uploaded on its own.
/// </summary>
sealed class CornerList
{
    /// <summary>Parts with more corners than this stay on the GPU only (the merged draw never takes them).</summary>
    public const int MaxCorners = 1024;

    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    /// <summary>Every triangle's three corners share one normal: the light is worked out once per face.</summary>
    public readonly bool Faceted;
    /// <summary>
    /// Per triangle, its plane in the mesh's own space: the winding normal (not unit) and its dot with the first
    /// corner, so which side the eye is on is one dot product away, before any corner is moved into the world.
    /// </summary>
    public readonly Vector4[] Planes;

    public CornerList(Vector3[] positions, Vector3[] normals)
    {
        Positions = positions;
        Normals = normals;
        bool faceted = true;
        for (int k = 0; k + 2 < normals.Length && faceted; k += 3)
            faceted = normals[k] == normals[k + 1] && normals[k] == normals[k + 2];
        Faceted = faceted;
        Planes = new Vector4[positions.Length / 3];
        for (int t = 0; t < Planes.Length; t++)
        {
            var a = positions[3 * t];
            var n = Vector3.Cross(positions[3 * t + 1] - a, positions[3 * t + 2] - a);
            Planes[t] = new Vector4(n, Vector3.Dot(n, a));
        }
    }

    public int Count => Positions.Length;
}
