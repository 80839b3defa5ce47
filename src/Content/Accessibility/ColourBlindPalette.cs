using Content.Characters;
using DorivIriver.Korvath;
using Engine.Rendering;
using Engine.Storage;

namespace Content.Accessibility;

/// <summary>
/// The colours the player must tell apart, in the usual and the colour-blind-safe set, and the switch between them
/// that follows the player's setting: the warning and strike of void zones (pale cream against deep blue instead of amber
/// against magenta), the bodies of the player, monsters and boss, and the monster and boss health bars. The safe set
/// differs in lightness and along blue–yellow, which red–green colour blindness keeps. It never changes any other
/// colour.
/// </summary>
public sealed class ColourBlindPalette : Behaviour
{
    public static readonly Color ZoneWarning = new(1f, 0.62f, 0.05f, 0.5f);
    public static readonly Color ZoneStrike = new(0.85f, 0.1f, 0.55f, 0.72f);
    public static readonly Color SafeZoneWarning = new(1f, 1f, 0.85f, 0.95f);
    public static readonly Color SafeZoneStrike = new(0.02f, 0.22f, 0.85f, 0.8f);

    public static readonly Color SafeMonster = Color.FromHex(0xE69F00);
    public static readonly Color SafeMonsterDark = Color.FromHex(0x7A5200);
    public static readonly Color SafeBoss = Color.FromHex(0xF2F2F2);
    public static readonly Color SafeBossDark = Color.FromHex(0x3A3A3A);
    public static readonly Color SafePlayer = Color.FromHex(0x0072B2);
    public static readonly Color SafePlayerDark = Color.FromHex(0x003A5C);

    public static readonly Color MonsterBar = new(0.94f, 0.27f, 0.30f, 1f);
    public static readonly Color BossBar = new(0.70f, 0.32f, 0.95f, 1f);
    public static readonly Color SafeMonsterBar = Color.FromHex(0xE69F00);
    public static readonly Color SafeBossBar = Color.FromHex(0x56B4E9);

    static readonly (Material Material, Color Normal, Color Safe)[] bodies =
    {
        (CharacterPalette.PlayerBody, CharacterPalette.PlayerBlue, SafePlayer),
        (CharacterPalette.PlayerLimbs, CharacterPalette.PlayerNavy, SafePlayerDark),
        (CharacterPalette.MonsterBody, CharacterPalette.MonsterRed, SafeMonster),
        (CharacterPalette.MonsterLimbs, CharacterPalette.MonsterDark, SafeMonsterDark),
        (CharacterPalette.BossBody, CharacterPalette.BossPurple, SafeBoss),
        (CharacterPalette.BossLimbs, CharacterPalette.BossDark, SafeBossDark),
    };

    static ColourBlindPalette() => StaticReset.Register(() => Apply(false));

    /// <summary>The safe set is in use.</summary>
    public static bool Active { get; private set; }
    /// <summary>Grows at every switch, so tinted pieces notice cheaply.</summary>
    public static int Version { get; private set; }

    public static Color Warning => Active ? SafeZoneWarning : ZoneWarning;
    public static Color Strike => Active ? SafeZoneStrike : ZoneStrike;
    public static Color HealthBar(bool boss) => boss ? (Active ? SafeBossBar : BossBar) : (Active ? SafeMonsterBar : MonsterBar);

    /// <summary>Switches the shared character materials and the colours read by zones and bars.</summary>
    public static void Apply(bool safe)
    {
        if (safe == Active && Version > 0) return;
        Active = safe;
        Version++;
        foreach (var (material, normal, safeColour) in bodies) material.Color = safe ? safeColour : normal;
    }

    // a scene without the player's settings (a look check) takes the stored choice
    protected override void Awake()
    {
        if (!PlayerSettings.HasInstance) Apply(Preferences.GetBool(PlayerSettings.ColourBlindKey, false));
    }

    protected override void Update()
    {
        if (PlayerSettings.HasInstance) Apply(PlayerSettings.Instance.ColourBlindPalette);
    }

    protected override void OnDestroy() => Apply(false);
}
