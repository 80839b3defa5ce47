namespace DorivIriver.Korvath;

/// <summary>Activates the thunder ability with its settings.</summary>
public class ThunderPickup : Pickup
{
    public UnitPlayerThunderSettings? Ability;
}
