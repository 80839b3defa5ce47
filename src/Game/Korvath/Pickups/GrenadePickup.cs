namespace DorivIriver.Korvath;

/// <summary>Throws one grenade of its kind at the boss.</summary>
public class GrenadePickup : Pickup
{
    public BulletSettings? Grenade;
}
