namespace DorivIriver.Korvath;

/// <summary>A gun's tuning: cooldown and reload in seconds of game time, magazine, bullets per shot and their spread in degrees.</summary>
public sealed class GunData
{
    /// <summary>Seconds between two shots at least.</summary>
    public float Cooldown = 0.2f;
    public int StartBulletsAmount = 10;
    /// <summary>A full magazine.</summary>
    public int BulletsAmount = 10;
    /// <summary>Bullets of one shot; a shot costs one unit of ammunition whatever this is.</summary>
    public int BulletsPerShot = 1;
    /// <summary>Largest random deviation, degrees, of the second and later bullets of a shot.</summary>
    public float MaxAngleOffsetPerShot = 5f;
    /// <summary>The gun reloads by itself when a shot empties it.</summary>
    public bool InfiniteAmmo = true;
    /// <summary>Seconds; exactly 0 refills at once.</summary>
    public float ReloadDuration;

    public bool isShotgun => BulletsPerShot > 1;
}
