namespace Game.Tests;

/// <summary>
/// How colours look to a person with full red–green colour blindness (Machado, Oliveira and Fernandes 2009, severity
/// 1, applied in linear light) and how far apart two colours are (CIE 1976 ΔE in L*a*b*, D65).
/// </summary>
static class ColourVision
{
    public enum Vision { Normal, Deuteranopia, Protanopia }

    static readonly float[,] Protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    static readonly float[,] Deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    public static Vector3 Simulate(Vector3 srgb, Vision vision)
    {
        if (vision == Vision.Normal) return srgb;
        var m = vision == Vision.Deuteranopia ? Deuteranopia : Protanopia;
        var l = new Vector3(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
        return new Vector3(
            ToSrgb(m[0, 0] * l.X + m[0, 1] * l.Y + m[0, 2] * l.Z),
            ToSrgb(m[1, 0] * l.X + m[1, 1] * l.Y + m[1, 2] * l.Z),
            ToSrgb(m[2, 0] * l.X + m[2, 1] * l.Y + m[2, 2] * l.Z));
    }

    /// <summary>ΔE between two sRGB colours (0 … 1 a channel) as the given vision sees them.</summary>
    public static float Distance(Vector3 a, Vector3 b, Vision vision) => Vector3.Distance(Lab(Simulate(a, vision)), Lab(Simulate(b, vision)));

    /// <summary>A colour laid over another with this opacity, as the renderer blends it.</summary>
    public static Vector3 Over(Color c, Vector3 under) => new Vector3(c.R, c.G, c.B) * c.A + under * (1f - c.A);

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    static Vector3 Lab(Vector3 srgb)
    {
        float r = ToLinear(srgb.X), g = ToLinear(srgb.Y), b = ToLinear(srgb.Z);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
