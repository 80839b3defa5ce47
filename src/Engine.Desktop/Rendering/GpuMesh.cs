using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>
/// An engine mesh on the GPU: one indexed raylib mesh per sub-mesh, uploaded once per version. Its faceted copy (for
/// flat-shaded materials) has a vertex per face corner carrying the face's normal.
/// </summary>
sealed class GpuMesh
{
    public RlMesh[] Parts = Array.Empty<RlMesh>();
    public int[] PartTriangles = Array.Empty<int>();
    public int Version = -1;
    public bool HasColors;
    public int Index;
    public int LastUsed;
}
