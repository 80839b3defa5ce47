/*
 * Stores a box as a centre and half sizes, and works out its corners from them on demand. Growing
 * the box goes the other way: corners are found first, then turned back into centre and half
 * sizes.
 */
namespace Engine;

/// <summary>Axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;
    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }
    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Both corners are read before Center or Extents is written, since each corner depends on
    /// both. A default box is a point at the origin, so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f; Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Bounds b) { Encapsulate(b.Min); Encapsulate(b.Max); }
    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    public readonly bool Intersects(Bounds b) => Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
