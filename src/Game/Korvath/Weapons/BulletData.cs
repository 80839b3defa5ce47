namespace DorivIriver.Korvath;

/// <summary>A bullet's tuning: damage, splash, lifetime in seconds, the spin of its visual and its physics.</summary>
public sealed class BulletData
{
    /// <summary>Damage per accepted hit.</summary>
    public int Damage = 10;

    /// <summary>Explodes on any contact and hits everything within <see cref="SplashRadius"/>.</summary>
    public bool Splash;

    public float SplashRadius;

    /// <summary>Seconds of flight before the bullet gives up.</summary>
    public float AutoDestoryTimer = 5f;

    /// <summary>Spin of the visual, degrees per second about each local axis.</summary>
    public Vector3 RotationSpeed;

    public BulletPhysicsData PhysicsData = new();
}
