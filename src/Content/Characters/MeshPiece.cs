using Engine.Rendering;

namespace Content.Characters;

/// <summary>One primitive placed inside a combined part mesh, drawn with the material of its slot.</summary>
public readonly record struct MeshPiece(Mesh Mesh, Vector3 Position, Quaternion Rotation, Vector3 Scale, int Slot = 0)
{
    public MeshPiece(Mesh mesh, Vector3 position, int slot = 0) : this(mesh, position, Quaternion.Identity, Vector3.One, slot) { }
}
