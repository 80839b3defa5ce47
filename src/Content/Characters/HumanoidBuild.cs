using Engine.Rendering;

namespace Content.Characters;

/// <summary>
/// The proportions, colours and motion of one character build. Lengths are for a 1.85 m figure and are multiplied
/// by <see cref="Scale"/>; the run clip's root motion moves it at <see cref="RunSpeed"/> metres per second.
/// </summary>
public sealed class HumanoidBuild
{
    public required string Name { get; init; }
    public required CharacterKind Kind { get; init; }
    public float Scale { get; init; } = 1f;
    /// <summary>Width of the torso and hips.</summary>
    public float Bulk { get; init; } = 1f;
    /// <summary>Thickness of arms and legs.</summary>
    public float Limb { get; init; } = 1f;
    public float ArmLength { get; init; } = 1f;
    public float LegLength { get; init; } = 1f;
    public float HeadSize { get; init; } = 1f;
    /// <summary>Forward lean of the spine at rest, degrees; every clip keeps it.</summary>
    public float Hunch { get; init; }
    public required Material Body { get; init; }
    public required Material Limbs { get; init; }
    public required Material Head { get; init; }
    /// <summary>Fists (and feet of the bosses).</summary>
    public required Material Hands { get; init; }
    public required Material Accent { get; init; }
    public Material Eyes { get; init; } = CharacterPalette.Eyes;
    /// <summary>Shoes or claws; the fists' material when not set.</summary>
    public Material? Feet { get; init; }
    public BuildExtras Extras { get; init; }
    public bool HasGun { get; init; }
    public bool IsBoss { get; init; }
    public float RunSpeed { get; init; } = 4f;
    /// <summary>Seconds of one run cycle (two steps).</summary>
    public float RunCycle { get; init; } = 0.66f;
    /// <summary>How wide the limbs swing, 1 for the player's run.</summary>
    public float Swing { get; init; } = 1f;

    // Measures in metres.
    public float UpperLeg => 0.42f * LegLength * Scale;
    public float LowerLeg => 0.40f * LegLength * Scale;
    public float Ankle => 0.09f * Scale;
    public float HipHeight => UpperLeg + LowerLeg + Ankle;
    public float HipX => 0.11f * Bulk * Scale;
    public float SpineUp => 0.10f * Scale;
    public float ChestUp => 0.20f * Scale;
    public float TorsoWidth => 0.42f * Bulk * Scale;
    public float TorsoDepth => 0.25f * (0.5f + 0.5f * Bulk) * Scale;
    public float TorsoHeight => 0.50f * Scale;
    public float ShoulderX => TorsoWidth * 0.5f + 0.05f * Limb * Scale;
    public float ShoulderY => 0.28f * Scale;
    public float NeckY => 0.34f * Scale;
    public float UpperArm => 0.30f * ArmLength * Scale;
    public float LowerArm => 0.27f * ArmLength * Scale;
    public float ArmRadius => 0.06f * Limb * Scale;
    public float LegRadius => 0.08f * Limb * Scale;
    public float Fist => 0.11f * Limb * Scale;
    public float HeadRadius => 0.15f * HeadSize * Scale;
    /// <summary>Top of the head above the ground, standing.</summary>
    public float Height => HipHeight + SpineUp + ChestUp + NeckY + HeadRadius * 1.9f;

    public static readonly HumanoidBuild Player = new()
    {
        Name = "Player", Kind = CharacterKind.Player,
        Body = CharacterPalette.PlayerBody, Limbs = CharacterPalette.PlayerLimbs, Head = CharacterPalette.PlayerSkin,
        Hands = CharacterPalette.PlayerSkin, Accent = CharacterPalette.PlayerBody, Feet = CharacterPalette.Gun,
        Extras = BuildExtras.Visor | BuildExtras.Backpack, HasGun = true,
        RunSpeed = 5f, RunCycle = 0.62f,
    };

    /// <summary>A quick, hunched, long-armed chaser.</summary>
    public static readonly HumanoidBuild Runner = new()
    {
        Name = "Runner", Kind = CharacterKind.Runner, Bulk = 0.85f, Limb = 0.85f, ArmLength = 1.25f, LegLength = 1.05f, HeadSize = 0.9f,
        Hunch = 22f, Body = CharacterPalette.MonsterBody, Limbs = CharacterPalette.MonsterLimbs, Head = CharacterPalette.MonsterBody,
        Hands = CharacterPalette.MonsterLimbs, Accent = CharacterPalette.Bone, Extras = BuildExtras.Horns,
        RunSpeed = 4.2f, RunCycle = 0.56f, Swing = 1.15f,
    };

    /// <summary>A wide, heavy hitter that stomps.</summary>
    public static readonly HumanoidBuild Brute = new()
    {
        Name = "Brute", Kind = CharacterKind.Brute, Scale = 1.35f, Bulk = 1.7f, Limb = 1.7f, ArmLength = 1.1f, LegLength = 0.8f, HeadSize = 0.8f,
        Hunch = 12f, Body = CharacterPalette.MonsterBody, Limbs = CharacterPalette.MonsterLimbs, Head = CharacterPalette.MonsterLimbs,
        Hands = CharacterPalette.MonsterLimbs, Accent = CharacterPalette.Bone, Extras = BuildExtras.Tusks | BuildExtras.ShoulderPads,
        RunSpeed = 2.8f, RunCycle = 0.9f, Swing = 0.75f,
    };

    /// <summary>The runner's frame with a gun and a glowing visor; keeps its distance and shoots.</summary>
    public static readonly HumanoidBuild Gunner = new()
    {
        Name = "Gunner", Kind = CharacterKind.Gunner, Bulk = 0.95f, Limb = 0.9f, ArmLength = 1.1f, HeadSize = 0.95f,
        Hunch = 10f, Body = CharacterPalette.MonsterBody, Limbs = CharacterPalette.MonsterLimbs, Head = CharacterPalette.MonsterLimbs,
        Hands = CharacterPalette.MonsterLimbs, Accent = CharacterPalette.Glow, Eyes = CharacterPalette.Glow,
        Extras = BuildExtras.Visor | BuildExtras.Backpack, HasGun = true,
        RunSpeed = 3.4f, RunCycle = 0.64f, Swing = 0.9f,
    };

    /// <summary>The armoured giant: broad shoulders with pads, a small sunk head, huge fists.</summary>
    public static readonly HumanoidBuild BossTitan = new()
    {
        Name = "Titan", Kind = CharacterKind.BossTitan, Scale = 2.6f, Bulk = 1.9f, Limb = 1.9f, ArmLength = 1.15f, LegLength = 0.85f, HeadSize = 0.75f,
        Hunch = 8f, Body = CharacterPalette.BossBody, Limbs = CharacterPalette.BossLimbs, Head = CharacterPalette.BossBody,
        Hands = CharacterPalette.BossLimbs, Accent = CharacterPalette.BossGold, Eyes = CharacterPalette.Glow,
        Extras = BuildExtras.ShoulderPads | BuildExtras.Horns, IsBoss = true,
        RunSpeed = 2.4f, RunCycle = 1.2f, Swing = 0.7f,
    };

    /// <summary>The tall horned caster: thin, long-limbed, a crest of spikes down its back.</summary>
    public static readonly HumanoidBuild BossHorned = new()
    {
        Name = "Horned", Kind = CharacterKind.BossHorned, Scale = 2.3f, Bulk = 0.9f, Limb = 0.9f, ArmLength = 1.4f, LegLength = 1.2f, HeadSize = 1.05f,
        Hunch = 14f, Body = CharacterPalette.BossBody, Limbs = CharacterPalette.BossLimbs, Head = CharacterPalette.BossLimbs,
        Hands = CharacterPalette.BossGold, Accent = CharacterPalette.BossGold, Eyes = CharacterPalette.Glow,
        Extras = BuildExtras.BigHorns | BuildExtras.Crest, IsBoss = true,
        RunSpeed = 3f, RunCycle = 1.1f, Swing = 0.8f,
    };

    public static IReadOnlyList<HumanoidBuild> All { get; } = new[] { Player, Runner, Brute, Gunner, BossTitan, BossHorned };

    public static HumanoidBuild Of(CharacterKind kind) => kind switch
    {
        CharacterKind.Player => Player,
        CharacterKind.Runner => Runner,
        CharacterKind.Brute => Brute,
        CharacterKind.Gunner => Gunner,
        CharacterKind.BossTitan => BossTitan,
        CharacterKind.BossHorned => BossHorned,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a character kind."),
    };

    public override string ToString() => $"HumanoidBuild '{Name}'";
}
