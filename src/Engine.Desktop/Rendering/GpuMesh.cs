using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>
/// An engine mesh on the GPU: one indexed raylib mesh per sub-mesh, uploaded once per version. Its faceted copy (for
/// flat-shaded materials) has a vertex per face corner carrying the face's normal. Small parts also keep their
/// corners on the processor, for the merged draw.
/// </summary>
sealed class GpuMesh
{
    public RlMesh[] Parts = Array.Empty<RlMesh>();
    public int[] PartTriangles = Array.Empty<int>();
    /// <summary>Per part: its corners in the mesh's own space, or null when the part is too big to merge.</summary>
    public CornerList?[] Corners = Array.Empty<CornerList?>();
    public int Version = -1;
    public bool HasColors;
    public int Index;
}
