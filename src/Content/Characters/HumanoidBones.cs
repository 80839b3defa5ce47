namespace Content.Characters;

/// <summary>Bone names of the humanoid rig and their paths under the animator's object, as clips key them.</summary>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Hips/Spine";
    public const string Chest = "Hips/Spine/Chest";
    public const string Head = "Hips/Spine/Chest/Head";
    public const string UpperArmL = "Hips/Spine/Chest/UpperArm.L";
    public const string LowerArmL = "Hips/Spine/Chest/UpperArm.L/LowerArm.L";
    public const string HandL = "Hips/Spine/Chest/UpperArm.L/LowerArm.L/Hand.L";
    public const string UpperArmR = "Hips/Spine/Chest/UpperArm.R";
    public const string LowerArmR = "Hips/Spine/Chest/UpperArm.R/LowerArm.R";
    public const string HandR = "Hips/Spine/Chest/UpperArm.R/LowerArm.R/Hand.R";
    public const string GunSocket = "Hips/Spine/Chest/UpperArm.R/LowerArm.R/Hand.R/GunSocket";
    public const string UpperLegL = "Hips/UpperLeg.L";
    public const string LowerLegL = "Hips/UpperLeg.L/LowerLeg.L";
    public const string FootL = "Hips/UpperLeg.L/LowerLeg.L/Foot.L";
    public const string UpperLegR = "Hips/UpperLeg.R";
    public const string LowerLegR = "Hips/UpperLeg.R/LowerLeg.R";
    public const string FootR = "Hips/UpperLeg.R/LowerLeg.R/Foot.R";

    /// <summary>The mask of the upper-body layers: the spine and everything on it.</summary>
    public const string UpperBody = Spine;

    /// <summary>Bones the clips rotate, in the order poses list them.</summary>
    public static readonly string[] Animated =
    {
        Hips, Spine, Chest, Head, UpperArmL, LowerArmL, UpperArmR, LowerArmR, UpperLegL, LowerLegL, UpperLegR, LowerLegR,
    };

    /// <summary>The last part of a path: the bone's object name.</summary>
    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
