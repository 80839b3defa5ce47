namespace Content.Characters;

/// <summary>
/// A whole-body key: Euler angles (degrees) per animated bone, on top of the build's rest pose, and the hips'
/// offset from their rest height. Bones a pose leaves out sit at rest.
/// </summary>
public sealed class Pose
{
    internal readonly Vector3?[] Rot = new Vector3?[HumanoidBones.Animated.Length];
    internal Vector3? HipsOffset;

    const int HipsI = 0, SpineI = 1, ChestI = 2, HeadI = 3, UpperArmLI = 4, LowerArmLI = 5, UpperArmRI = 6, LowerArmRI = 7,
        UpperLegLI = 8, LowerLegLI = 9, UpperLegRI = 10, LowerLegRI = 11;

    Pose Set(int i, float x, float y, float z) { Rot[i] = new Vector3(x, y, z); return this; }

    public Pose Hips(float x, float y = 0, float z = 0) => Set(HipsI, x, y, z);
    public Pose Spine(float x, float y = 0, float z = 0) => Set(SpineI, x, y, z);
    public Pose Chest(float x, float y = 0, float z = 0) => Set(ChestI, x, y, z);
    public Pose Head(float x, float y = 0, float z = 0) => Set(HeadI, x, y, z);
    /// <summary>Left upper arm: x negative swings it forward, z negative raises it sideways.</summary>
    public Pose ArmL(float x, float y = 0, float z = 0) => Set(UpperArmLI, x, y, z);
    /// <summary>Left elbow: negative bends the hand forward and up.</summary>
    public Pose ElbowL(float x, float y = 0, float z = 0) => Set(LowerArmLI, x, y, z);
    /// <summary>Right upper arm: x negative swings it forward, z positive raises it sideways.</summary>
    public Pose ArmR(float x, float y = 0, float z = 0) => Set(UpperArmRI, x, y, z);
    public Pose ElbowR(float x, float y = 0, float z = 0) => Set(LowerArmRI, x, y, z);
    /// <summary>Left thigh: x negative swings it forward.</summary>
    public Pose LegL(float x, float y = 0, float z = 0) => Set(UpperLegLI, x, y, z);
    /// <summary>Left knee: positive bends the foot back.</summary>
    public Pose KneeL(float x) => Set(LowerLegLI, x, 0, 0);
    public Pose LegR(float x, float y = 0, float z = 0) => Set(UpperLegRI, x, y, z);
    public Pose KneeR(float x) => Set(LowerLegRI, x, 0, 0);
    /// <summary>The hips moved from their rest place (metres, in the model's axes).</summary>
    public Pose Lift(float up, float forward = 0, float side = 0) { HipsOffset = new Vector3(side, up, forward); return this; }

    public Pose Clone()
    {
        var p = new Pose { HipsOffset = HipsOffset };
        Array.Copy(Rot, p.Rot, Rot.Length);
        return p;
    }

    /// <summary>The left-right mirror: each side takes the other's angles, with turns and side tilts reversed.</summary>
    public Pose Mirrored()
    {
        var p = new Pose();
        static Vector3? M(Vector3? v) => v is Vector3 e ? new Vector3(e.X, -e.Y, -e.Z) : null;
        p.Rot[HipsI] = M(Rot[HipsI]); p.Rot[SpineI] = M(Rot[SpineI]); p.Rot[ChestI] = M(Rot[ChestI]); p.Rot[HeadI] = M(Rot[HeadI]);
        p.Rot[UpperArmLI] = M(Rot[UpperArmRI]); p.Rot[UpperArmRI] = M(Rot[UpperArmLI]);
        p.Rot[LowerArmLI] = M(Rot[LowerArmRI]); p.Rot[LowerArmRI] = M(Rot[LowerArmLI]);
        p.Rot[UpperLegLI] = M(Rot[UpperLegRI]); p.Rot[UpperLegRI] = M(Rot[UpperLegLI]);
        p.Rot[LowerLegLI] = M(Rot[LowerLegRI]); p.Rot[LowerLegRI] = M(Rot[LowerLegLI]);
        if (HipsOffset is Vector3 o) p.HipsOffset = new Vector3(-o.X, o.Y, o.Z);
        return p;
    }
}
