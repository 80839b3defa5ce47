namespace Engine.Navigation;

/// <summary>
/// One half-plane of allowed velocities, seen from above (X, Z): velocities v with
/// det(<see cref="Direction"/>, <see cref="Point"/> − v) ≤ 0, that is on the left of the directed line.
/// </summary>
internal struct OrcaLine
{
    public Vector2 Point;
    /// <summary>Unit length.</summary>
    public Vector2 Direction;
}
