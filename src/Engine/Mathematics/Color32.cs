/*
 * Packs a colour into four bytes and widens it to a float Color implicitly.
 */
namespace Engine;

/// <summary>Colour with 8-bit channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;
    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }
    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and Color's rounding conversion brings each byte back
    /// unchanged.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
