/*
 * Lists the armour of the two boss builds as plain data, which HangArmour turns into objects.
 * Sizes and offsets are multiples of the body's own measures, so the same list fits a body of any
 * scale. An offset is read in the frame of the bone or socket it names, and a size serves both as
 * the view's scale and as the collider's box. Names matter twice: a bone that the rig cannot find
 * stops the build, and a plan's Links refer to pieces by name.
 */
using Content.Characters;

namespace Content.Boss;

/// <summary>The armour each boss build wears: which bone every piece hangs on, its size and what it is worth.
/// Builds new lists on every call; setup only, never during a fight.</summary>
public static partial class BossTemplates
{
    /// <summary>
    /// Fourteen pieces worth 1600 health in all; the helmet, at 220, is the toughest. Left and
    /// right pieces share their numbers, so change both sides together.
    /// </summary>
    static List<ArmourPiece> TitanArmour(HumanoidBuild b)
    {
        // Short names for the measures used below. With a head radius r of 0.5 the helmet is 1.15
        // wide and 0.45 tall: 2.3 r is a little more than the head's width of 2 r, so the plate
        // stands out around it.
        float s = b.Scale, r = b.HeadRadius, a = b.ArmRadius, l = b.LegRadius, w = b.TorsoWidth;
        return new()
        {
            new("Helmet", BossSockets.ArmorHead, new Vector3(0, -0.3f * r, 0), new Vector3(2.3f * r, 0.9f * r, 2.3f * r), 220, Cube, Steel),
            new("Breastplate", BossSockets.ArmorChest, new Vector3(0, 0, 0.02f * s), new Vector3(0.95f * w, 0.3f * s, 0.07f * s), 160, Cube, Gold),
            new("Backplate", BossSockets.ArmorBack, new Vector3(0, 0, 0.02f * s), new Vector3(0.95f * w, 0.3f * s, 0.07f * s), 120, Cube, SteelDark),
            new("Pauldron.L", BossSockets.ArmorShoulderL, new Vector3(0, 0.2f * a, 0), new Vector3(3.4f * a, 1.3f * a, 3.4f * a), 130, Cube, Steel),
            new("Pauldron.R", BossSockets.ArmorShoulderR, new Vector3(0, 0.2f * a, 0), new Vector3(3.4f * a, 1.3f * a, 3.4f * a), 130, Cube, Steel),
            new("Bracer.L", BossSockets.ArmorArmL, Vector3.Zero, new Vector3(2.5f * a, 0.45f * b.LowerArm, 2.5f * a), 90, Cube, SteelDark),
            new("Bracer.R", BossSockets.ArmorArmR, Vector3.Zero, new Vector3(2.5f * a, 0.45f * b.LowerArm, 2.5f * a), 90, Cube, SteelDark),
            new("Gauntlet.L", "Hand.L", Vector3.Zero, new Vector3(1.35f * b.Fist), 80, Cube, Gold),
            new("Gauntlet.R", "Hand.R", Vector3.Zero, new Vector3(1.35f * b.Fist), 80, Cube, Gold),
            new("Thigh.L", BossSockets.ArmorLegL, new Vector3(0, 0, 0.3f * l), new Vector3(2.4f * l, 0.5f * b.UpperLeg, 0.8f * l), 110, Cube, Steel),
            new("Thigh.R", BossSockets.ArmorLegR, new Vector3(0, 0, 0.3f * l), new Vector3(2.4f * l, 0.5f * b.UpperLeg, 0.8f * l), 110, Cube, Steel),
            new("Greave.L", "LowerLeg.L", new Vector3(0, -0.5f * b.LowerLeg, 1.1f * l), new Vector3(2.2f * l, 0.45f * b.LowerLeg, 0.7f * l), 90, Cube, SteelDark),
            new("Greave.R", "LowerLeg.R", new Vector3(0, -0.5f * b.LowerLeg, 1.1f * l), new Vector3(2.2f * l, 0.45f * b.LowerLeg, 0.7f * l), 90, Cube, SteelDark),
            new("Belt", "Hips", new Vector3(0, 0.02f * s, b.TorsoDepth * 0.55f), new Vector3(1.0f * w, 0.09f * s, 0.06f * s), 100, Cube, Gold),
        };
    }

    /// <summary>
    /// Eleven lighter pieces worth 950 health in all, in prisms, diamonds and balls rather than
    /// mostly boxes.
    /// </summary>
    static List<ArmourPiece> HornedArmour(HumanoidBuild b)
    {
        float s = b.Scale, r = b.HeadRadius, a = b.ArmRadius, l = b.LegRadius, w = b.TorsoWidth;
        // Pieces hung straight on a bone need larger offsets than those on an armour socket: the
        // mask sits a full head radius up from "Head" and 0.85 of one forward, while the crown
        // moves only 0.1 from its socket. The tail plate's negative Z puts it behind the hips,
        // just outside half the torso's depth.
        return new()
        {
            new("Crown", BossSockets.ArmorHead, new Vector3(0, 0.1f * r, 0), new Vector3(1.9f * r, 0.7f * r, 1.9f * r), 120, Prism, Gold),
            new("Mask", "Head", new Vector3(0, r, 0.85f * r), new Vector3(1.4f * r, 0.9f * r, 0.35f * r), 90, Diamond, Bone),
            new("Breast diamond", BossSockets.ArmorChest, new Vector3(0, 0, 0.02f * s), new Vector3(0.7f * w, 0.32f * s, 0.09f * s), 110, Diamond, Bone),
            new("Spine ridge", BossSockets.ArmorBack, new Vector3(0, 0.05f * s, 0.03f * s), new Vector3(0.12f * s, 0.38f * s, 0.12f * s), 90, Diamond, Gold),
            new("Tail plate", "Hips", new Vector3(0, 0, -b.TorsoDepth * 0.6f), new Vector3(0.5f * w, 0.14f * s, 0.06f * s), 80, Cube, Bone),
            new("Orb.L", BossSockets.ArmorShoulderL, new Vector3(0, 0.4f * a, 0), new Vector3(3.2f * a), 90, Ball, Gold),
            new("Orb.R", BossSockets.ArmorShoulderR, new Vector3(0, 0.4f * a, 0), new Vector3(3.2f * a), 90, Ball, Gold),
            new("Vambrace.L", BossSockets.ArmorArmL, Vector3.Zero, new Vector3(2.4f * a, 0.5f * b.LowerArm, 2.4f * a), 70, Prism, Bone),
            new("Vambrace.R", BossSockets.ArmorArmR, Vector3.Zero, new Vector3(2.4f * a, 0.5f * b.LowerArm, 2.4f * a), 70, Prism, Bone),
            new("Shin.L", "LowerLeg.L", new Vector3(0, -0.45f * b.LowerLeg, 1.0f * l), new Vector3(1.8f * l, 0.5f * b.LowerLeg, 0.8f * l), 70, Diamond, Gold),
            new("Shin.R", "LowerLeg.R", new Vector3(0, -0.45f * b.LowerLeg, 1.0f * l), new Vector3(1.8f * l, 0.5f * b.LowerLeg, 0.8f * l), 70, Diamond, Gold),
        };
    }
}
