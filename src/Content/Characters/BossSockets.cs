namespace Content.Characters;

/// <summary>
/// Empty transforms on the boss rigs where armour parts and weapons hang. Find one with
/// <see cref="HumanoidRig.FindSocket"/> or by name anywhere under the model.
/// </summary>
public static class BossSockets
{
    public const string ArmorHead = "Armor.Head";
    public const string ArmorChest = "Armor.Chest";
    public const string ArmorBack = "Armor.Back";
    public const string ArmorShoulderL = "Armor.Shoulder.L";
    public const string ArmorShoulderR = "Armor.Shoulder.R";
    public const string ArmorArmL = "Armor.Arm.L";
    public const string ArmorArmR = "Armor.Arm.R";
    public const string ArmorLegL = "Armor.Leg.L";
    public const string ArmorLegR = "Armor.Leg.R";
    /// <summary>Where the laser beams start (between the eyes, facing forward).</summary>
    public const string LaserSocket = "Laser";

    public static readonly string[] Armor =
    {
        ArmorHead, ArmorChest, ArmorBack, ArmorShoulderL, ArmorShoulderR, ArmorArmL, ArmorArmR, ArmorLegL, ArmorLegR,
    };
}
