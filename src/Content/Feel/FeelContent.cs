using DorivIriver.Korvath;
using Engine.Rendering;

namespace Content.Feel;

/// <summary>The effects that make hits, kills and wins read, and the helpers the unit templates use to carry them.</summary>
public static class FeelContent
{
    public const string ConfettiName = "feel/effects/confetti";
    public const string BurstName = "feel/effects/big-burst";

    /// <summary>The tint of a hit: a warm white, strong enough to read on the red and blue bodies alike.</summary>
    public static readonly Color HitTint = new(1f, 1f, 1f, 0.6f);

    static readonly Material Particle = new(Color.White, "feel particle", Shader.Unlit);

    static readonly Color[] ConfettiColors =
    {
        Color.FromHex(0xFFD23F), Color.FromHex(0x3FA7FF), Color.FromHex(0x5CFF7A), Color.FromHex(0xFF5CD6), Color.White,
    };

    /// <summary>Bright bits in the game's happy colours, flung up round the player and falling.</summary>
    public static readonly Template<ParticleEffect> Confetti = new(ConfettiName, () =>
    {
        var root = new SceneObject("Confetti");
        var main = Burst(root, ConfettiColors[0], 18, 1.4f, 7f, 0.14f, gravity: 1f, cone: true);
        for (int i = 1; i < ConfettiColors.Length; i++)
        {
            var child = new SceneObject("Confetti " + i);
            child.Transform.SetParent(root.Transform, false);
            Burst(child, ConfettiColors[i], 18, 1.4f, 7f, 0.14f, gravity: 1f, cone: true);
        }
        var fx = root.AddComponent<ParticleEffect>();
        fx.Particles = main;
        return fx;
    }) { Recycles = true };

    /// <summary>A heavy blast: a hot core and a ring of embers (the boss falling, a part shot off).</summary>
    public static readonly Template<ParticleEffect> BigBurst = new(BurstName, () =>
    {
        var root = new SceneObject("Big burst");
        var core = Burst(root, new Color(1f, 0.55f, 0.15f), 50, 0.8f, 9f, 0.5f, gravity: 0f, cone: false);
        var embers = new SceneObject("Embers");
        embers.Transform.SetParent(root.Transform, false);
        Burst(embers, new Color(1f, 0.9f, 0.5f), 40, 1.2f, 14f, 0.12f, gravity: 1.5f, cone: false);
        var fx = root.AddComponent<ParticleEffect>();
        fx.Particles = core;
        return fx;
    }) { Recycles = true };

    public static void Register(EngineHost host)
    {
        host.Templates.Add(Confetti);
        host.Templates.Add(BigBurst);
    }

    static ParticleSystem Burst(SceneObject o, Color color, int count, float lifetime, float speed, float size, float gravity, bool cone)
    {
        var ps = ParticleBursts.Add(o, Particle, color, count, lifetime, speed, size,
            slowest: 0.4f, endSize: 0.4f, gravity: gravity, shape: cone ? ParticleShape.Cone : ParticleShape.Sphere);
        // Straight up and wide, so the bits rain round the player rather than on the camera.
        // (children ride on their root's turn)
        if (cone && o.Transform.Parent == null)
        {
            ps.ConeAngle = 40f;
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        }
        return ps;
    }

    /// <summary>The colour of a damage number: a pale gold, neither side's colour.</summary>
    public static readonly Color DamageTextColor = new(1f, 0.93f, 0.7f);

    /// <summary>Pops the damage a unit takes as a number above it. Call while building the unit.</summary>
    public static UnitDamageLabel AddDamageLabel(Unit unit, float height)
    {
        var label = unit.SceneObject.AddComponent<UnitDamageLabel>();
        label.LabelPrefab = UI.UnitHudTemplates.HitLabel;
        label.TextColor = DamageTextColor;
        label.Offset = new Vector3(0f, height, 0f);
        label.ConnectToActor();
        return label;
    }

    /// <summary>
    /// Makes a unit flash on every damage it takes: a property-block animator over the model's lit renderers and the
    /// unit's blink observer playing it. Call while building the unit.
    /// </summary>
    public static UnitDamageBlinkEffect AddBlink(Unit unit, Transform model, Color? tint = null)
    {
        var anim = model.SceneObject.AddComponent<RendererPropBlockColorAnimator>();
        anim.TargetShaders.Add(Shader.Standard);
        anim.TargetColor = tint ?? HitTint;
        // now, not on waking: the model is complete here, and an object built outside a template wakes at once
        anim.CollectHandlers();
        var blink = unit.SceneObject.AddComponent<UnitDamageBlinkEffect>();
        blink.ColorAnim = anim;
        blink.ConnectToActor();
        return blink;
    }
}
