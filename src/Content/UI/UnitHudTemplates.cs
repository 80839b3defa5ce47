using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Content.UI;

/// <summary>World-space bars over units and the floating value labels.</summary>
public static class UnitHudTemplates
{
    /// <summary>World units per canvas unit of a unit's bar.</summary>
    public const float WorldScale = 0.01f;

    // Metres from the camera. The camera rides 7 … 13 m behind the player and its sight reaches 22 m ahead: an
    // unhurt monster's bar shows once it comes close, a hurt one's through the player's reach, and the far end
    // of a horde carries none. The boss's bar always shows.
    /// <summary>How a monster's bar at full health fades with its distance from the camera.</summary>
    public static readonly DistanceFade MonsterFullFade = new(16f, 23f);
    /// <summary>How a hurt monster's bar fades with its distance from the camera.</summary>
    public static readonly DistanceFade MonsterHurtFade = new(28f, 42f);

    public static readonly Template<UnitHudBase> MonsterHealthBar = new("Prefabs/UI/Hud/Monster health", () => BuildHealthBar(HudStyle.Health, 150f, boss: false));
    public static readonly Template<UnitHudBase> BossHealthBar = new("Prefabs/UI/Hud/Boss health", () => BuildHealthBar(HudStyle.Boss, 260f, boss: true));
    public static readonly Template<UnitHudBase> GunReloadBar = new("Prefabs/UI/Hud/Gun reload", BuildReloadBar);
    /// <summary>The text of <see cref="HitLabel"/>'s value.</summary>
    public const string HitLabelFormat = "-{0} hp";

    public static readonly Template<HitPointLabel> HitLabel = new("Prefabs/UI/Hud/Hit point label", () => BuildLabel(HitLabelFormat)) { Recycles = true };
    /// <summary>The label a pickup pops with its amount.</summary>
    public static readonly Template<HitPointLabel> PickupLabel = new("Prefabs/UI/Hud/Pickup label", () => BuildLabel("+{0}")) { Recycles = true };

    public static void Register(EngineHost host)
    {
        host.Templates.Add(MonsterHealthBar);
        host.Templates.Add(BossHealthBar);
        host.Templates.Add(GunReloadBar);
        host.Templates.Add(HitLabel);
        host.Templates.Add(PickupLabel);
    }

    /// <summary>
    /// Gives a unit its displays: a health bar when it has health (not the player: its bar is on screen) and a
    /// reload bar when it carries a gun. Call while building the unit, before it wakes.
    /// </summary>
    public static UnitHUDSpawner AddTo(Unit unit, float height = 2.2f)
    {
        var spawner = unit.SceneObject.AddComponent<UnitHUDSpawner>();
        spawner.ConnectToActor();
        bool health = unit is not UnitPlayer && unit.SceneObject.GetComponent<UnitHealth>() != null;
        if (health)
            spawner.Huds.Add(new UnitHUDSpawner.HudSetup { Prefab = unit is UnitBoss ? BossHealthBar : MonsterHealthBar, Offset = new Vector3(0f, height, 0f) });
        if (unit.SceneObject.GetComponent<UnitGunHandler>() != null)
            spawner.Huds.Add(new UnitHUDSpawner.HudSetup { Prefab = GunReloadBar, Offset = new Vector3(0f, height + (health ? 0.28f : 0f), 0f) });
        return spawner;
    }

    // The billboard turns its object's forward to the camera; the canvas is turned round beneath it so its
    // face (drawn toward its back) reads left to right.
    static (SceneObject root, FollowBillboard billboard, RectTransform canvas) WorldCanvas(string name, Vector2 size)
    {
        var root = new SceneObject(name);
        var billboard = root.AddComponent<FollowBillboard>();
        var canvasObj = SceneObject.Create<RectTransform>(name + " canvas");
        canvasObj.Layer = Layers.UI;
        canvasObj.Transform.SetParent(root.Transform, false);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvasObj.Transform;
        rt.SizeDelta = size;
        rt.LocalScale = new Vector3(WorldScale, WorldScale, WorldScale);
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return (root, billboard, rt);
    }

    static (ProgressBar bar, RectTransform view) SimpleBar(RectTransform canvas, Color fill)
    {
        var view = HudStyle.Rect("View", canvas).Stretch();
        var back = HudStyle.Fill(view, new Color(0.04f, 0.05f, 0.09f, 0.85f));
        back.RaycastTarget = false;
        var fillRect = HudStyle.Rect("Fill", view).Stretch(3f, 3f, 3f, 3f);
        var image = HudStyle.Fill(fillRect, fill);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        var bar = canvas.SceneObject.AddComponent<ProgressBar>();
        bar.ProgressImage = image;
        bar.ViewPivot = view;
        bar.Progress = 1f;
        return (bar, view);
    }

    static UnitHudBase BuildHealthBar(Color color, float width, bool boss)
    {
        var (root, billboard, canvas) = WorldCanvas("Health bar", new Vector2(width, 22f));
        var (bar, _) = SimpleBar(canvas, color);
        // the player's palette choice recolours the fill
        var tint = root.AddComponent<Content.Accessibility.HealthBarTint>();
        tint.Fill = bar.ProgressImage;
        tint.Boss = boss;
        var hud = root.AddComponent<HudUnitHealthBar>();
        hud.Billboard = billboard;
        hud.Bar = bar;
        if (!boss)
        {
            hud.Fade = canvas.SceneObject.AddComponent<CanvasGroup>();
            hud.DepthCanvas = canvas.SceneObject.GetComponent<Canvas>();
            hud.FullFade = MonsterFullFade;
            hud.HurtFade = MonsterHurtFade;
        }
        return hud;
    }

    static UnitHudBase BuildReloadBar()
    {
        var (root, billboard, canvas) = WorldCanvas("Reload bar", new Vector2(120f, 12f));
        var (bar, _) = SimpleBar(canvas, HudStyle.Reload);
        var hud = root.AddComponent<HudUnitGunReload>();
        hud.Billboard = billboard;
        hud.Bar = bar;
        return hud;
    }

    static HitPointLabel BuildLabel(string format)
    {
        var root = new SceneObject("Hit point label");
        var text = root.AddComponent<TextMesh>();
        text.CharacterSize = 0.45f;
        text.AlwaysOnTop = true;
        text.Color = HudStyle.TextColor;
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = true;
        body.Mass = 0.1f;
        var label = root.AddComponent<HitPointLabel>();
        label.Text = text;
        label.RigBody = body;
        label.PushForce = 3.5f;
        label.TextFormat = format;
        HitPointLabel.PrepareTexts(format);
        return label;
    }
}
