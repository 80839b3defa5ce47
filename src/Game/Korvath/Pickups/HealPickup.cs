namespace DorivIriver.Korvath;

public class HealPickup : Pickup
{
    public int HealAmount = 10;
}
