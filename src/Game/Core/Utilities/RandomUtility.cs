namespace DorivIriver.Core;

/// <summary>Random values from the host's seeded randomness.</summary>
public static class RandomUtility
{
    /// <summary>A uniformly random point inside the unit disc, on the ground plane.</summary>
    public static Vector3 InsideCircleXZ
    {
        get
        {
            var p = Rng.InsideUnitCircle;
            return new Vector3(p.X, 0f, p.Y);
        }
    }
}
