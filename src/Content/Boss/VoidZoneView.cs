using DorivIriver.Korvath;
using Engine.Rendering;

namespace Content.Boss;

/// <summary>
/// The drawn wedge of a void zone: on its warning a sector in the warning colour grows out from the boss; on its strike
/// the sector turns to the strike colour with a white flash, and fades when the strike is over.
/// </summary>
public sealed class VoidZoneView : Behaviour
{
    public VoidZone? Zone;
    public MeshRenderer? Warning;
    public MeshRenderer? Strike;
    public Color WarningColor = new(1f, 0.62f, 0.05f, 0.5f);
    public Color StrikeColor = new(0.85f, 0.1f, 0.55f, 0.72f);

    /// <summary>Where every wedge starts and ends, in metres from the boss.</summary>
    public const float InnerRadius = 1.2f, Radius = 16f;

    // One sector mesh per width, shared by every zone: made as the boss is built (MakeSectors), so a fight makes none.
    static readonly Dictionary<int, Mesh> sectors = new();

    const float FlashTime = 0.15f, FadeTime = 0.3f;

    enum Stage { Hidden, Warning, Striking, Fading }

    Stage stage;
    float stageStart;
    readonly MaterialPropertyBlock block = new();
    // made with the view: a reserved zone wakes at its first strike in a fight
    readonly Action onPrepare, onActivate;

    public VoidZoneView()
    {
        onPrepare = Prepare;
        onActivate = Activate;
    }

    protected override void Awake()
    {
        if (Zone != null)
        {
            Zone.OnPrepare += onPrepare;
            Zone.OnActivate += onActivate;
        }
        Show(Warning, false);
        Show(Strike, false);
    }

    // a recycled zone starts unseen, whatever its last life left
    protected override void OnEnable()
    {
        stage = Stage.Hidden;
        Show(Warning, false);
        Show(Strike, false);
    }

    protected override void OnDestroy()
    {
        if (Zone == null) return;
        Zone.OnPrepare -= onPrepare;
        Zone.OnActivate -= onActivate;
    }

    static void Show(MeshRenderer? r, bool on)
    {
        if (r != null) r.SceneObject.SetActive(on);
    }

    /// <summary>Makes the wedge of every zone width in the sets now (a boss's build), not at the zone's first warning in the fight.</summary>
    public static void MakeSectors(IEnumerable<VoidZonesSettings> sets)
    {
        foreach (var set in sets)
            foreach (var zone in set.Zones) SectorFor(zone.Size);
    }

    static Mesh SectorFor(float size)
    {
        int key = (int)MathF.Round(Math.Clamp(size, 1f, 360f) * 10f);
        if (!sectors.TryGetValue(key, out var mesh))
        {
            float half = key / 20f;
            // Centred on the mesh's +X (90° from +Z), so the pivot's angle is the wedge's direction.
            mesh = Meshes.Sector(InnerRadius, Radius, 90f - half, 90f + half, Math.Max(4, key / 60));
            sectors[key] = mesh;
        }
        return mesh;
    }

    void Prepare()
    {
        if (Zone?.Data == null) return;
        var mesh = SectorFor(Zone.Data.Size);
        if (Warning != null) Warning.Mesh = mesh;
        if (Strike != null) Strike.Mesh = mesh;
        Show(Warning, true);
        Show(Strike, false);
        stage = Stage.Warning;
        stageStart = Time.GameTime;
        Paint(Warning, WarningColor);
        Grow(0f);
    }

    void Activate()
    {
        Show(Warning, false);
        Show(Strike, true);
        stage = Stage.Striking;
        stageStart = Time.GameTime;
        Paint(Strike, Color.White);
    }

    void Grow(float t)
    {
        if (Warning == null) return;
        float s = Mathf.Lerp(0.25f, 1f, t);
        Warning.Transform.LocalScale = new Vector3(s, 1f, s);
    }

    void Paint(MeshRenderer? r, Color c)
    {
        if (r == null) return;
        block.SetColor(ShaderProperties.Color, c);
        r.SetPropertyBlock(block);
    }

    protected override void Update()
    {
        float t = Time.GameTime - stageStart;
        switch (stage)
        {
            case Stage.Warning:
            {
                float prepare = Zone?.Data?.PrepareDuration ?? 0f;
                float k = prepare > 0f ? Mathf.Clamp01(t / prepare) : 1f;
                Grow(1f - (1f - k) * (1f - k));
                // A faster pulse as the strike comes.
                float pulse = 0.5f + 0.5f * MathF.Sin(t * (8f + 16f * k));
                var c = Content.Accessibility.ColourBlindPalette.Active ? Content.Accessibility.ColourBlindPalette.Warning : WarningColor;
                Paint(Warning, new Color(c.R, c.G, c.B, c.A * (0.7f + 0.3f * pulse)));
                break;
            }
            case Stage.Striking:
                Paint(Strike, LerpColor(Color.White, StrikeShade, Mathf.Clamp01(t / FlashTime)));
                if (Zone != null && !Zone.IsActive)
                {
                    stage = Stage.Fading;
                    stageStart = Time.GameTime;
                }
                break;
            case Stage.Fading:
            {
                float k = Mathf.Clamp01(t / FadeTime);
                var c = StrikeShade;
                Paint(Strike, new Color(c.R, c.G, c.B, c.A * (1f - k)));
                if (k >= 1f)
                {
                    Show(Strike, false);
                    stage = Stage.Hidden;
                }
                break;
            }
        }
    }

    /// <summary>The strike's colour in the palette the player chose.</summary>
    Color StrikeShade => Content.Accessibility.ColourBlindPalette.Active ? Content.Accessibility.ColourBlindPalette.Strike : StrikeColor;

    static Color LerpColor(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
