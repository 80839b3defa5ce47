using Content.Audio;
using Content.Characters;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Boss;

/// <summary>
/// The two arena bosses. Each is a large rig whose bones carry armour parts, with laser guns on its head, an
/// artillery launcher above it and a pivot for its void zones at its feet.
/// </summary>
public static partial class BossTemplates
{
    public const string TitanName = "bosses/titan";
    public const string HornedName = "bosses/horned";

    static readonly Material Steel = new(Color.FromHex(0xB8C4D6), "Boss armour steel");
    static readonly Material SteelDark = new(Color.FromHex(0x5E6B80), "Boss armour dark steel");
    static readonly Material Gold = new(CharacterPalette.Gold, "Boss armour gold");
    static readonly Material Bone = new(CharacterPalette.BoneWhite, "Boss armour bone");
    static readonly Material Launcher = new(CharacterPalette.GunMetal, "Boss launcher");
    static readonly Material ShellLook = new(Color.FromHex(0x2A2230), "Boss shell");
    static readonly Material ShellGlow = new(Color.FromHex(0xFF5A1F), "Boss shell glow") { Shader = Shader.Unlit };
    static readonly Material MarkerFill = new(new Color(1f, 0.25f, 0.1f, 0.35f), "Shell marker") { Shader = Shader.Unlit, Transparent = true, DoubleSided = true };
    static readonly Material MarkerRing = new(new Color(1f, 0.85f, 0.2f, 0.9f), "Shell marker ring") { Shader = Shader.Unlit, Transparent = true, DoubleSided = true };
    static readonly Material ZoneWarning = new(new Color(1f, 0.72f, 0.12f, 0.42f), "Void zone warning") { Shader = Shader.Unlit, Transparent = true, DoubleSided = true };
    static readonly Material ZoneStrike = new(new Color(0.85f, 0.1f, 0.55f, 0.72f), "Void zone strike") { Shader = Shader.Unlit, Transparent = true, DoubleSided = true };

    static readonly Mesh Cube = Meshes.Box(1f);
    static readonly Mesh Ball = Meshes.Sphere(0.5f, 1);
    static readonly Mesh Prism = Meshes.Cylinder(0.5f, 1f, 6);
    static readonly Mesh Diamond = Meshes.Cylinder(0.5f, 1f, 4);

    public const float ShellSplashRadius = 1.6f;

    // Beams: the titan's red, the horned one's cyan.
    public static readonly Template<LaserBeam> TitanBeam = Beam("bosses/beam-red", Color.FromHex(0xFF2E4D), 0.22f);
    public static readonly Template<LaserBeam> HornedBeam = Beam("bosses/beam-cyan", Color.FromHex(0x4FF3FF), 0.16f);

    public static readonly Template<BombMarker> Marker = new("bosses/shell-marker", () =>
    {
        var obj = new SceneObject("Shell marker");
        var marker = obj.AddComponent<BombMarker>();
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(obj.Transform, false);
        fill.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        fill.AddComponent<MeshRenderer>().Set(Meshes.Disc(ShellSplashRadius, 24), MarkerFill);
        var ring = new SceneObject("Ring");
        ring.Transform.SetParent(obj.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        ring.AddComponent<MeshRenderer>().Set(Meshes.Ring(ShellSplashRadius * 0.85f, ShellSplashRadius, 32), MarkerRing);
        obj.AddComponent<BombMarkerPulse>().Ring = ring.Transform;
        return marker;
    }) { Recycles = true };

    /// <summary>The value label of a piece shot off: the weak parts' gold.</summary>
    static readonly Color PartLabelColor = Color.FromHex(0xFFD23F);

    public static readonly Template<Bullet> Shell = new("bosses/shell", () =>
    {
        var bullet = TriggerBallBullet("Boss shell", 0.3f, look =>
        {
            look.LocalScale = new Vector3(0.55f);
            look.SceneObject.AddComponent<MeshRenderer>().Set(Ball, ShellLook);
            var glow = new SceneObject("Glow");
            glow.Transform.SetParent(look, false);
            glow.Transform.LocalPosition = new Vector3(0, 0, 0.35f);
            glow.Transform.LocalScale = new Vector3(0.5f);
            glow.AddComponent<MeshRenderer>().Set(Ball, ShellGlow);
        }, out var view);
        bullet.View = view;
        var obj = bullet.SceneObject;
        var vfx = obj.AddComponent<BulletVFX>();
        vfx.DestroyPrefab = Abilities.AbilityContent.GrenadeBlast;
        vfx.DestroySound = GameSounds.Explosion;
        vfx.ConnectToActor();
        return bullet;
    }) { Recycles = true };

    /// <summary>
    /// A bullet's root as the arena's shots have it: a body under gravity, a trigger ball of this radius and its relay,
    /// and a "View" child, dressed by the caller before the bullet is wired to the trigger and the body.
    /// </summary>
    internal static Bullet TriggerBallBullet(string name, float radius, Action<Transform> dressView, out Transform view)
    {
        var obj = new SceneObject(name);
        var body = obj.AddComponent<RigidBody>();
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var relay = obj.AddComponent<TriggerInformer>();
        var viewObj = new SceneObject("View");
        viewObj.Transform.SetParent(obj.Transform, false);
        view = viewObj.Transform;
        dressView(view);
        var bullet = obj.AddComponent<Bullet>();
        bullet.Trigger = relay;
        bullet.RigBody = body;
        return bullet;
    }

    public static readonly Template<VoidZone> Zone = new("bosses/void-zone", () =>
    {
        var obj = new SceneObject("Void zone");
        var zone = obj.AddComponent<VoidZone>();
        zone.AttackRate = 0.1f;
        // The pivot turns about its own z, which this parent lays flat on the ground.
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(obj.Transform, false);
        ground.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        ground.Transform.LocalRotation = Quat.Euler(90f, 0, 0);
        var pivot = new SceneObject("Rotate pivot");
        pivot.Transform.SetParent(ground.Transform, false);
        zone.RotatePivot = pivot.Transform;
        var view = obj.AddComponent<VoidZoneView>();
        view.Zone = zone;
        view.Warning = Sector(pivot, "Warning", ZoneWarning, 0f);
        view.Strike = Sector(pivot, "Strike", ZoneStrike, 0.02f);
        zone.OnPrepare += () => SoundCue.Play(GameSounds.VoidZoneWarning, obj.Transform.Position);
        zone.OnActivate += () => SoundCue.Play(GameSounds.VoidZoneStrike, obj.Transform.Position);
        return zone;
    }) { Recycles = true };

    static MeshRenderer Sector(SceneObject pivot, string name, Material look, float lift)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(pivot.Transform, false);
        // Back from the pivot's plane into the ground's, its +X along the pivot's.
        obj.Transform.LocalRotation = Quat.Euler(-90f, 0, 0);
        obj.Transform.LocalPosition = new Vector3(0, 0, -lift);
        var r = obj.AddComponent<MeshRenderer>().Set(Meshes.Sector(1f, 2f, 80f, 100f, 4), look);
        // the view paints it at every strike: its colour block is made with the build, not at a fight's first strike
        var first = new MaterialPropertyBlock();
        first.SetColor(ShaderProperties.Color, look.Color);
        r.SetPropertyBlock(first);
        return r;
    }

    static Template<LaserBeam> Beam(string name, Color color, float width) => new(name, () =>
    {
        var obj = new SceneObject("Laser beam");
        var line = obj.AddComponent<LineRenderer>();
        line.StartWidth = width;
        line.EndWidth = width * 0.6f;
        line.PositionCount = 2;
        var beam = obj.AddComponent<LaserBeam>();
        beam.LineRend = line;
        beam.Color = color;
        return beam;
        // a laser gun keeps its beam for good; recycling lets a level have them waiting
    }) { Recycles = true };

    static BulletSettings ShellKind(string name, int damage, float speed, float gravity) => new()
    {
        Name = name,
        Prefab = Shell,
        Data = new BulletData
        {
            Damage = damage, Splash = true, SplashRadius = ShellSplashRadius, AutoDestoryTimer = 6f,
            RotationSpeed = new Vector3(0, 0, 360f),
            PhysicsData = new BulletPhysicsData { StartSpeed = speed, Gravity = gravity },
        },
    };

    // The titan: a heavy, slow, methodical boss.

    public static readonly BossLaserSettings TitanLaser = new()
    {
        Name = "titan-laser", LaserPrefab = TitanBeam, LaserData = new LaserData { Damage = 30 },
        PrepareRotateSpeed = 35f, RotateSpeed = 14f, AngleFromTarget = 50f,
    };

    /// <summary>A sweep: eight wedges light up one after another all the way round.</summary>
    public static readonly VoidZonesSettings TitanSweep = Zones("titan-sweep", 20, 0.9f, 0.3f,
        Enumerable.Range(0, 8).Select(i => new VoidZoneData { Angle = 90f - i * 45f, Size = 45f, Delay = i == 0 ? 0f : 0.3f }));

    public static readonly Template<UnitBoss> Titan = new(TitanName, () => BuildBoss(new BossPlan
    {
        Kind = CharacterKind.BossTitan,
        Record = new UnitBossData { RotationSpeed = 45f, AttackModeDelay = 1.5f, StopAttackOnHit = false },
        RandomOrder = false,
        MaxAttackDelay = 3f,
        TauntProbability = 0.45f,
        Laser = TitanLaser,
        LaserGuns = new[] { Vector3.Zero },
        Gun = new GunSettings { Name = "titan-mortar", Data = new GunData { Cooldown = 0.7f, StartBulletsAmount = 4, BulletsAmount = 4, BulletsPerShot = 1, InfiniteAmmo = true, ReloadDuration = 2.5f, MaxAngleOffsetPerShot = 0f } },
        ShellKind = ShellKind("titan-shell", 45, 15f, 12f),
        NewTargetEachShoot = false,
        AngleRange = 60f,
        ZoneSets = new[] { TitanSweep },
        Order = new[] { PhaseKind.Laser, PhaseKind.Artillery, PhaseKind.Zones },
        Armour = TitanArmour,
        Links = new[] { ("Breastplate", "Belt"), ("Pauldron.L", "Bracer.L"), ("Bracer.L", "Gauntlet.L"), ("Pauldron.R", "Bracer.R"), ("Bracer.R", "Gauntlet.R"), ("Thigh.L", "Greave.L"), ("Thigh.R", "Greave.R") },
        Weak = b => new BossWeakPartSettings { Enabled = true, Count = 2, Radius = 0.3f * b.Scale, Delay = 0.5f },
    }));

    // The horned one: lean, quick, unpredictable.

    public static readonly BossLaserSettings HornedLaser = new()
    {
        Name = "horned-laser", LaserPrefab = HornedBeam, LaserData = new LaserData { Damage = 20 },
        PrepareRotateSpeed = 60f, RotateSpeed = 24f, AngleFromTarget = 35f,
    };

    /// <summary>A star of five thin wedges, then a second star between the first one's points.</summary>
    public static readonly VoidZonesSettings HornedStar = Zones("horned-star", 25, 1.1f, 0.3f,
        Enumerable.Range(0, 10).Select(i => new VoidZoneData
        {
            Angle = 90f + (i % 5) * 72f + (i >= 5 ? 36f : 0f), Size = 24f, Delay = i == 5 ? 1.6f : 0f,
        }));

    /// <summary>
    /// Alternating broad sides: front, back, then left and right. Each side is narrower than a half and warns
    /// long enough that a runner in its middle reaches its edge (about 23° a second around the ring).
    /// </summary>
    public static readonly VoidZonesSettings HornedHalves = Zones("horned-halves", 30, 2.4f, 0.3f, new[]
    {
        new VoidZoneData { Angle = 90f, Size = 110f, Delay = 0f },
        new VoidZoneData { Angle = 270f, Size = 110f, Delay = 2.6f },
        new VoidZoneData { Angle = 0f, Size = 110f, Delay = 2.6f },
        new VoidZoneData { Angle = 180f, Size = 110f, Delay = 2.6f },
    });

    public static readonly Template<UnitBoss> Horned = new(HornedName, () => BuildBoss(new BossPlan
    {
        Kind = CharacterKind.BossHorned,
        Record = new UnitBossData { RotationSpeed = 70f, AttackModeDelay = 0.8f, StopAttackOnHit = false },
        RandomOrder = true,
        MaxAttackDelay = 1.6f,
        TauntProbability = 0.15f,
        Laser = HornedLaser,
        LaserGuns = new[] { new Vector3(-0.35f, 0, 0), new Vector3(0.35f, 0, 0) },
        Gun = new GunSettings { Name = "horned-thrower", Data = new GunData { Cooldown = 0.35f, StartBulletsAmount = 7, BulletsAmount = 7, BulletsPerShot = 1, InfiniteAmmo = true, ReloadDuration = 2f, MaxAngleOffsetPerShot = 0f } },
        ShellKind = ShellKind("horned-shell", 30, 17f, 14f),
        NewTargetEachShoot = true,
        AngleRange = 120f,
        ZoneSets = new[] { HornedStar, HornedHalves },
        Order = new[] { PhaseKind.Zones, PhaseKind.Laser, PhaseKind.Artillery, PhaseKind.Zones },
        Armour = HornedArmour,
        Links = new[] { ("Crown", "Mask"), ("Spine ridge", "Tail plate"), ("Orb.L", "Vambrace.L"), ("Orb.R", "Vambrace.R") },
        Weak = b => new BossWeakPartSettings { Enabled = true, Count = 2, Radius = 0.28f * b.Scale, Delay = 0.35f },
    }));

    /// <summary>Adds both bosses and what they instantiate to the host's templates.</summary>
    public static void Register(EngineHost host)
    {
        host.Templates.Add(Titan);
        host.Templates.Add(Horned);
        host.Templates.Add(Marker);
        host.Templates.Add(Shell);
        host.Templates.Add(Zone);
        host.Templates.Add(TitanBeam);
        host.Templates.Add(HornedBeam);
    }
}
