namespace DorivIriver.Korvath;

/// <summary>
/// How much of a floating display shows at a distance from the camera, in metres: whole up to <see cref="Near"/>,
/// nothing from <see cref="Far"/> on, a straight fade between. It only answers; the display applies it.
/// </summary>
[Serializable]
public struct DistanceFade
{
    public float Near;
    public float Far;

    public DistanceFade(float near, float far)
    {
        Near = near;
        Far = far;
    }

    /// <summary>Whole at every distance.</summary>
    public static DistanceFade Never => new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>0 (hidden) … 1 (whole).</summary>
    public readonly float AlphaAt(float distance)
    {
        // an unknown distance hides nothing
        if (!(distance > Near)) return 1f;
        if (distance >= Far) return 0f;
        return (Far - distance) / (Far - Near);
    }
}
