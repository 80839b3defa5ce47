/*
 * Holds one shared, capture-free blend delegate per value type, which Tween stores in a tween's
 * Lerp. The component-wise blends do not clamp t, so overshoot carries through: 2 to 4 at 1.1
 * gives 4.2.
 */
namespace Engine.Tweening;

/// <summary>The blend functions tweens use for each value type, made once so a tween allocates none.</summary>
internal static class Lerps
{
    internal static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Color, Color, float, Color> Color = static (a, b, t)
        => new Engine.Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    /// <summary>
    /// Slerp takes the shorter arc; normalising afterwards stops rounding from leaving a non-unit
    /// rotation.
    /// </summary>
    internal static readonly Func<Quaternion, Quaternion, float, Quaternion> Quaternion = static (a, b, t)
        => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(a, b, t));
}
