/*
 * Holds one set of colours and turns them into materials that the character builds refer to, so
 * models that use the same material share one object and a change to it shows on each of them. The
 * colours come first and the materials second, because static fields are initialised in the order
 * they are written. Make puts a common prefix on the names it is given, while the glowing material
 * is constructed directly.
 */
using Engine.Rendering;

namespace Content.Characters;

/// <summary>
/// The shared materials of every character. The colour code reads at a glance: the player blue, monsters red,
/// the boss purple with gold, guns dark.
/// </summary>
public static class CharacterPalette
{
    public static readonly Color PlayerBlue = Color.FromHex(0x2F7BFF);
    public static readonly Color PlayerNavy = Color.FromHex(0x1C3F8C);
    public static readonly Color Skin = Color.FromHex(0xF2C29B);
    public static readonly Color MonsterRed = Color.FromHex(0xE8413C);
    public static readonly Color MonsterDark = Color.FromHex(0x8E1F1C);
    public static readonly Color BossPurple = Color.FromHex(0x9B4DFF);
    public static readonly Color BossDark = Color.FromHex(0x4A2288);
    public static readonly Color Gold = Color.FromHex(0xFFC83D);
    public static readonly Color BoneWhite = Color.FromHex(0xF5F0E6);
    public static readonly Color GunMetal = Color.FromHex(0x2B2F36);
    public static readonly Color Visor = Color.FromHex(0x151B2B);
    public static readonly Color Amber = Color.FromHex(0xFFB020);
    public static readonly Color TurretSteel = Color.FromHex(0x7A8290);

    static Material Make(Color c, string name) => new(c, "Character " + name);

    /// <summary>
    /// Must stay below the colours: a material declared above its colour would be made from the
    /// field's unset default.
    /// </summary>
    public static readonly Material PlayerBody = Make(PlayerBlue, "player body");
    public static readonly Material PlayerLimbs = Make(PlayerNavy, "player limbs");
    public static readonly Material PlayerSkin = Make(Skin, "player skin");
    public static readonly Material MonsterBody = Make(MonsterRed, "monster body");
    public static readonly Material MonsterLimbs = Make(MonsterDark, "monster limbs");
    public static readonly Material BossBody = Make(BossPurple, "boss body");
    public static readonly Material BossLimbs = Make(BossDark, "boss limbs");
    public static readonly Material BossGold = Make(Gold, "boss gold");
    public static readonly Material Bone = Make(BoneWhite, "bone");
    public static readonly Material Gun = Make(GunMetal, "gun");
    public static readonly Material Eyes = Make(Visor, "eyes");
    /// <summary>
    /// Bypasses Make so that the initialiser can pick the unlit shader; the name prefix is
    /// therefore written out by hand.
    /// </summary>
    public static readonly Material Glow = new(Amber, "Character glow") { Shader = Shader.Unlit };
    public static readonly Material Turret = Make(TurretSteel, "turret");
}
