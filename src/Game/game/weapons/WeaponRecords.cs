using DorivIriver.Core;

namespace DorivIriver.Korvath;

// The projectile side of the weapons, as far as the hit receivers read it: who fired and how hard it hits.

public sealed class BulletData
{
    /// <summary>Damage per accepted hit.</summary>
    public int Damage = 10;
}

/// <summary>A gun's projectile.</summary>
public class Bullet : Actor
{
    /// <summary>Copied from the gun; the receiving side compares its team.</summary>
    public Ownership Owner = new();

    public BulletData? Data;
}

public sealed class LaserData
{
    public int Damage = 10;
}

/// <summary>The drawn beam of a laser gun.</summary>
public class LaserBeam : Behaviour
{
    public LaserData? Data;
}

public sealed class VoidZoneData
{
    public int Damage = 10;
}

/// <summary>One wedge of the boss's ground attack.</summary>
public class VoidZone : Behaviour
{
    public VoidZoneData? Data;
}
