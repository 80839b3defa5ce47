/*
 * Groups the small value types for colours, boxes, rectangles and rays. Color does arithmetic in
 * floats and Color32 stores bytes; each converts implicitly to the other, with rounding and
 * clamping on the way to bytes. Bounds keeps a centre and half sizes, while Rect keeps its
 * lower-left corner and full size, so their edges are computed when asked for. As structs they are
 * copied on assignment, and changing a copy leaves the source as it was.
 */
namespace Engine;

/// <summary>Colour with float channels 0 … 1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Clamping t keeps the blend from running past either end: a t of -0.5 gives a.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);
    /// <summary>
    /// Each channel is shifted down and masked to eight bits: for 0x336699 red is 0x33, or 51/255 =
    /// 0.2. Bits above the lowest 24 have no effect.
    /// </summary>
    public static Color FromHex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too; to dim a colour but keep its opacity, follow with WithAlpha.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    /// <summary>
    /// Exact float comparison: colours that differ only by rounding error are unequal.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    /// <summary>
    /// The clamp comes before the cast to byte, so a channel of 2 (510) becomes 255 instead of
    /// wrapping round to 254.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

/// <summary>Colour with 8-bit channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;
    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }
    /// <summary>
    /// Every byte lands in 0 … 1, for instance 51 on 0.2.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}

/// <summary>Axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;
    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }
    /// <summary>
    /// Setting the size keeps Center in place, so the box grows or shrinks evenly on both sides.
    /// </summary>
    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Takes the outer corners of box and point, then rebuilds centre and half sizes: a box from 0
    /// to 2 on an axis, given a point at 6, ends with centre 3 and extent 3. A point already inside
    /// leaves the corners where they were, up to float rounding.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f; Extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// Taking in both opposite corners is enough to cover the whole of an axis-aligned box.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.Min); Encapsulate(b.Max); }
    /// <summary>
    /// Faces count as inside, unlike the upper edges of Rect.
    /// </summary>
    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    /// <summary>
    /// Boxes meet only if their ranges overlap on all three axes; touching counts, so 0 … 1 and 1 …
    /// 2 overlap.
    /// </summary>
    public readonly bool Intersects(Bounds b) => Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;
    /// <summary>
    /// A point inside the box comes back unchanged, so its distance to the result is zero.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}

/// <summary>Rectangle in pixels or interface units; origin at the bottom-left.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>
    /// Left and bottom edges are inside, right and top edges are not, so rectangles side by side
    /// don't both claim a point on their shared edge. A width or height of zero or less contains
    /// nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    /// <summary>
    /// Swapped arguments are not reordered: an xMax below xMin yields a negative width.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"Rect(x {X}, y {Y}, w {Width}, h {Height})";
}

/// <summary>A ray with a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    /// <summary>
    /// Normalizing here lets GetPoint take a true distance: direction (0, 0, 5) is stored as (0, 0,
    /// 1), so GetPoint(3) lies 3 units from the origin point. A default Ray skips this constructor
    /// and has a zero direction.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; Direction = direction.Normalized(); }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray(origin {Origin}, dir {Direction})";
}
