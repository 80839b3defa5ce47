namespace DorivIriver.Korvath;

/// <summary>Ammunition for the player's gun.</summary>
public class BulletPickup : Pickup
{
    public int Amount = 1;
    /// <summary>Kept for the designer; the game does not read it.</summary>
    public BulletSettings? Bullet;

    // A player whose gun reloads by itself never sees ammunition pickups.
    protected override void Start()
    {
        if (SignalBus.PlayerInfiniteAmmo.Value) SceneObject.SetActive(false);
    }
}
