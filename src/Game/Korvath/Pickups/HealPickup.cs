namespace DorivIriver.Korvath;

/// <summary>A pickup that gives the player back health points, never above the maximum.
/// A player already at full health leaves it lying.</summary>
public class HealPickup : Pickup
{
    public int HealAmount = 10;
}
