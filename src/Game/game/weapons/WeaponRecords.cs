using DorivIriver.Core;

namespace DorivIriver.Korvath;

// The laser and void-zone sides of the weapons, as far as the hit receivers read them.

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
