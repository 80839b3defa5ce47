using Engine.Rendering;

namespace Content.Boss;

/// <summary>One armour piece of a boss: where it hangs, its shape, size and health.</summary>
sealed record ArmourPiece(string Name, string Bone, Vector3 Offset, Vector3 Size, int Health, Mesh Shape, Material Look);
