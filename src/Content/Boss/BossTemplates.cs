using Content.Audio;
using Content.Characters;
using Content.Feel;
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Boss;

/// <summary>
/// The two arena bosses. Each is a large rig whose bones carry armour parts, with laser guns on its head, an
/// artillery launcher above it and a pivot for its void zones at its feet.
/// </summary>
public static class BossTemplates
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
        var obj = new SceneObject("Boss shell");
        var body = obj.AddComponent<RigidBody>();
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        var relay = obj.AddComponent<TriggerInformer>();
        var view = new SceneObject("View");
        view.Transform.SetParent(obj.Transform, false);
        view.Transform.LocalScale = new Vector3(0.55f);
        view.AddComponent<MeshRenderer>().Set(Ball, ShellLook);
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(view.Transform, false);
        glow.Transform.LocalPosition = new Vector3(0, 0, 0.35f);
        glow.Transform.LocalScale = new Vector3(0.5f);
        glow.AddComponent<MeshRenderer>().Set(Ball, ShellGlow);
        var bullet = obj.AddComponent<Bullet>();
        bullet.Trigger = relay;
        bullet.RigBody = body;
        bullet.View = view.Transform;
        var vfx = obj.AddComponent<BulletVFX>();
        vfx.DestroyPrefab = Abilities.AbilityContent.GrenadeBlast;
        vfx.DestroySound = GameSounds.Explosion;
        vfx.ConnectToActor();
        return bullet;
    }) { Recycles = true };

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
        return obj.AddComponent<MeshRenderer>().Set(Meshes.Sector(1f, 2f, 80f, 100f, 4), look);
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
    });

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

    // ---- the titan: a heavy, slow, methodical boss ----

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

    static List<ArmourPiece> TitanArmour(HumanoidBuild b)
    {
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

    // ---- the horned one: lean, quick, unpredictable ----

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

    static List<ArmourPiece> HornedArmour(HumanoidBuild b)
    {
        float s = b.Scale, r = b.HeadRadius, a = b.ArmRadius, l = b.LegRadius, w = b.TorsoWidth;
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

    static VoidZonesSettings Zones(string name, int damage, float prepare, float attack, IEnumerable<VoidZoneData> zones)
    {
        var settings = new VoidZonesSettings { Name = name, ZonePrefab = Zone, Damage = damage, PrepareDuration = prepare, AttackDuration = attack };
        settings.Zones.AddRange(zones);
        settings.ApplyCommonOptions();
        return settings;
    }

    enum PhaseKind { Laser, Artillery, Zones }

    sealed class BossPlan
    {
        public CharacterKind Kind;
        public UnitBossData Record = new();
        public bool RandomOrder;
        public float MaxAttackDelay;
        public float TauntProbability;
        public BossLaserSettings Laser = null!;
        public Vector3[] LaserGuns = Array.Empty<Vector3>();
        public GunSettings Gun = null!;
        public BulletSettings ShellKind = null!;
        public bool NewTargetEachShoot;
        public float AngleRange;
        public VoidZonesSettings[] ZoneSets = Array.Empty<VoidZonesSettings>();
        public PhaseKind[] Order = Array.Empty<PhaseKind>();
        public Func<HumanoidBuild, List<ArmourPiece>> Armour = null!;
        public (string from, string to)[] Links = Array.Empty<(string, string)>();
        public Func<HumanoidBuild, BossWeakPartSettings> Weak = null!;
    }

    static SceneObject Child(Transform parent, string name, Vector3 localPosition = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    static UnitBoss BuildBoss(BossPlan plan)
    {
        var build = HumanoidBuild.Of(plan.Kind);
        var root = new SceneObject("Boss " + build.Name);
        var unit = root.AddComponent<UnitBoss>();
        unit.Owner.Team = Team.Monsters;
        unit.Owner.IsHumanPlayer = false;
        var holder = root.AddComponent<UnitMonsterDataHolder>();
        holder.settings = new UnitBossSettings { Data = plan.Record };
        holder.ConnectToActor();
        var health = root.AddComponent<UnitBossHealth>();
        health.ConnectToActor();
        // The attacker reads the target before the finder moves on from a dead one.
        var attacker = root.AddComponent<UnitMonsterPhaseAttacker>();
        attacker.ConnectToActor();
        var finder = root.AddComponent<UnitTargetFinder>();
        finder.Range = 60f;
        finder.ConnectToActor();

        // The body turns toward the target; the root, and the zones' pivot with it, never turns.
        var body = Child(root.Transform, "Body");
        var look = root.AddComponent<UnitMonsterLookAtTarget>();
        look.RotatePivot = body.Transform;
        look.RotationSpeed = plan.Record.RotationSpeed;
        look.ConnectToActor();

        var anim = CharacterFactory.BuildMonster(plan.Kind, body.Transform);
        FeelContent.AddBlink(unit, anim.Transform);
        var rig = anim.GetComponent<HumanoidRig>()!;
        var animObserver = root.AddComponent<UnitMonsterAnimation>();
        animObserver.Anim = anim;
        animObserver.RespawnTauntProbability = 1f;
        animObserver.ConnectToActor();
        var shadow = root.AddComponent<Engine.Rendering.BlobShadow>();
        shadow.Radius = 0.55f * build.Scale;
        shadow.Darkness = 0.5f;

        var parts = HangArmour(rig, plan);
        var handler = root.AddComponent<UnitMonsterPartsHandler>();
        handler.ConnectToActor();
        var targetable = root.AddComponent<UnitTargetable>();
        targetable.ConnectToActor();
        targetable.Damagables.AddRange(parts);

        attacker.RandomOrder = plan.RandomOrder;
        attacker.MaxAttackDelay = plan.MaxAttackDelay;
        attacker.TauntAnimProbability = plan.TauntProbability;

        var laserPhase = LaserPhase(root, rig, plan, parts);
        var artillery = ArtilleryPhase(root, body, build, plan);
        var zonePivot = Child(root.Transform, "Void zone pivot");
        var zonePhases = plan.ZoneSets.Select((set, i) =>
        {
            var phase = Child(root.Transform, "Void-zone phase " + set.Name).AddComponent<BossVoidZonePhase>();
            phase.Settings = set;
            phase.SpawnPivot = zonePivot.Transform;
            return phase;
        }).ToList();
        int zoneIndex = 0;
        foreach (var kind in plan.Order)
        {
            attacker.AttackPhases.Add(kind switch
            {
                PhaseKind.Laser => laserPhase,
                PhaseKind.Artillery => artillery,
                _ => zonePhases[zoneIndex++ % zonePhases.Count],
            });
        }
        // its bar rides over its head, clear of the tallest armour
        UnitHudTemplates.AddTo(unit, build.Height + 0.8f * build.Scale);
        return unit;
    }

    static List<FireableBossPart> HangArmour(HumanoidRig rig, BossPlan plan)
    {
        var build = rig.Build;
        var parts = new List<FireableBossPart>();
        var byName = new Dictionary<string, FireableBossPart>();
        foreach (var piece in plan.Armour(build))
        {
            var bone = rig.FindSocket(piece.Bone) ?? throw new InvalidOperationException($"{build}: no bone or socket '{piece.Bone}' for armour '{piece.Name}'.");
            var obj = new SceneObject("Armour " + piece.Name);
            obj.Transform.Position = bone.TransformPoint(piece.Offset);
            obj.Transform.Rotation = bone.Rotation;
            var constraint = obj.AddComponent<AutoConstraint>();
            constraint.BoneQuery = piece.Bone;
            constraint.CustomHolder = rig.Transform;
            constraint.FromRoot = false;
            constraint.Bind();
            var view = Child(obj.Transform, "View");
            view.Transform.LocalScale = piece.Size;
            var renderer = view.AddComponent<MeshRenderer>().Set(piece.Shape, piece.Look);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = piece.Size;
            var body = obj.AddComponent<RigidBody>();
            body.Mass = 2f;
            var resolver = obj.AddComponent<PhysicsResolver>();
            resolver.RigBody = body;
            resolver.Coll = box;
            var part = obj.AddComponent<FireableBossPart>();
            part.MaxHealth = piece.Health;
            part.FadeDelay = 4f;
            part.OverrideDefaultForce = true;
            part.CustomPushForce = 4f + 0.6f * build.Scale;
            part.PhysicsResolver = resolver;
            part.MeshFilter = renderer;
            part.ParentConstraint = constraint;
            part.WeakSettings = plan.Weak(build);
            // Each counting hit flashes the piece that took it.
            var blink = obj.AddComponent<RendererPropBlockColorAnimator>();
            blink.TargetShaders.Add(Shader.Standard);
            blink.TargetColor = new Color(1f, 0.35f, 0.25f, 0.6f);
            ((BulletHitTrigger)part).OnHit += blink.Play;
            // What the piece was worth pops out where it comes off.
            var label = obj.AddComponent<FireableBossPartHUD>();
            label.Part = part;
            label.HitPrefab = UnitHudTemplates.HitLabel;
            label.TextColor = PartLabelColor;
            parts.Add(part);
            byName[piece.Name] = part;
        }
        foreach (var (from, to) in plan.Links)
            if (byName.TryGetValue(from, out var a) && byName.TryGetValue(to, out var b)) a.WeakParts.Add(b);
        return parts;
    }

    static BossLaserPhase LaserPhase(SceneObject root, HumanoidRig rig, BossPlan plan, List<FireableBossPart> parts)
    {
        var phase = Child(root.Transform, "Laser phase").AddComponent<BossLaserPhase>();
        phase.Settings = plan.Laser;
        phase.TargetOffset = new Vector3(0, 1f, 0);
        var socket = rig.FindSocket(BossSockets.LaserSocket)!;
        var own = parts.Select(p => (Collider)p.GetComponent<BoxCollider>()!).ToArray();
        float r = rig.Build.HeadRadius;
        foreach (var offset in plan.LaserGuns)
        {
            // Just in front of the face, so the beam never starts inside the boss's own armour.
            var obj = Child(socket, "Laser gun", new Vector3(offset.X * r, offset.Y * r, 0.35f * r));
            var gun = obj.AddComponent<LaserGun>();
            gun.FirePivot = obj.Transform;
            gun.Raycaster = new Raycaster { MaxDistance = 60f, IgnoreColliders = own };
            gun.ActivateSound = GameSounds.Laser;
            phase.LaserGuns.Add(gun);
        }
        return phase;
    }

    static BossBombardirPhase ArtilleryPhase(SceneObject root, SceneObject body, HumanoidBuild build, BossPlan plan)
    {
        var phase = Child(root.Transform, "Artillery phase").AddComponent<BossBombardirPhase>();
        // Above the head, clear of every armour part, so no shell starts inside the boss.
        var launcher = Child(body.Transform, "Launcher", new Vector3(0, build.Height + 0.45f * build.Scale, 0.1f * build.Scale));
        var barrel = Child(launcher.Transform, "Barrel");
        barrel.Transform.LocalRotation = Quat.Euler(90f, 0, 0);
        barrel.Transform.LocalScale = new Vector3(0.35f, 0.5f, 0.35f) * (build.Scale / 2.5f);
        barrel.AddComponent<MeshRenderer>().Set(Prism, Launcher);
        var fire = Child(launcher.Transform, "Fire pivot", new Vector3(0, 0, 0.3f));
        var gun = launcher.AddComponent<Gun>();
        gun.FirePivot = fire.Transform;
        gun.EffectPivot = fire.Transform;
        gun.Settings = plan.Gun;
        gun.CurrentBullet = plan.ShellKind;
        gun.OnFired += () => SoundCue.Play(GameSounds.Shot, fire.Transform.Position);
        phase.Gun = gun;
        phase.MarkerPrefab = Marker;
        phase.NewTargetEachShoot = plan.NewTargetEachShoot;
        phase.AngleRange = plan.AngleRange;
        phase.AttackRotationSpeed = plan.Record.RotationSpeed;
        phase.TargetOffset = Vector3.Zero;
        phase.MaxShootRandomOffset = 1.2f;
        return phase;
    }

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
