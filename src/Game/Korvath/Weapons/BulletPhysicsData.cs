namespace DorivIriver.Korvath;

/// <summary>How a bullet flies: launch speed and the downward pull.</summary>
public sealed class BulletPhysicsData
{
    /// <summary>Units per second, before the gun's multiplier.</summary>
    public float StartSpeed = 10f;

    /// <summary>Units per second squared; 0 flies straight.</summary>
    public float Gravity = 10f;
}
