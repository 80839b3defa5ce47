/*
 * Normalizes the direction once at construction, so GetPoint can scale it by a plain distance.
 */
namespace Engine;

/// <summary>A ray with a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    /// <summary>
    /// default(Ray) skips this constructor, leaving a zero Direction.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; Direction = direction.Normalized(); }
    /// <summary>
    /// Negative distances give points behind Origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray(origin {Origin}, dir {Direction})";
}
