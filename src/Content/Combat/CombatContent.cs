/*
 * Registers the combat templates with an engine host and holds the settings parsed from disk.
 * Register adds effects, bullets and guns, reading the settings folders in between, then adds the
 * fighters, the crosshair and the showcase scene. A template pairs a name with a factory; the
 * factories run later, when something is instantiated, and look up other templates and the static
 * settings dictionaries at that moment. Monsters share MonsterBody and add movement and weapons to
 * it, while the turret is put together on its own. Because the dictionaries are static, a new
 * registration replaces what the last one read.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Content.Audio;
using Content.Characters;
using Content.Feel;
using Content.UI;

namespace Content.Combat;

/// <summary>
/// The weapons and fighters: bullets, guns, monsters, turrets and their effects as templates, and the weapon settings
/// read from data/settings. Template names start with "combat/".
/// </summary>
public static class CombatContent
{
    public const int PlayerLayer = 8, MonstersLayer = 9, BulletsLayer = 10, ObstaclesLayer = 11;
    /// <summary>
    /// The gunner's obstacle raycaster takes this layer by name, so the name given in DefineLayers
    /// and the one used there have to be the same constant.
    /// </summary>
    public const string Obstacles = "Obstacles";

    public static string SettingsDirectory => Path.Combine(GameBoot.DataDirectory, "settings");

    /// <summary>The settings assets of the last registration, by file name.</summary>
    public static Dictionary<string, BulletSettings> Bullets { get; } = new();
    public static Dictionary<string, GunSettings> Guns { get; } = new();
    public static Dictionary<string, TurretSettings> Turrets { get; } = new();

    /// <summary>Adds the combat templates and settings to the host. Throws <see cref="ContentFileException"/> for a bad settings file.</summary>
    public static void Register(EngineHost host) => Register(host, SettingsDirectory);

    public static void Register(EngineHost host, string settingsDirectory)
    {
        DefineLayers();
        // Emptied before reading, so settings whose file has gone from the folder do not live on
        // from an earlier registration.
        Bullets.Clear(); Guns.Clear(); Turrets.Clear();
        var t = host.Templates;

        t.Add(Effect("combat/effects/launch", new Color(1f, 0.9f, 0.4f), burst: 6, lifetime: 0.08f, speed: 2f, size: 0.12f));
        t.Add(Effect("combat/effects/impact", new Color(1f, 0.75f, 0.3f), burst: 10, lifetime: 0.25f, speed: 3f, size: 0.1f));
        t.Add(Effect("combat/effects/explosion", new Color(1f, 0.45f, 0.15f), burst: 40, lifetime: 0.6f, speed: 6f, size: 0.35f));
        t.Add(Effect("combat/effects/death", new Color(0.9f, 0.2f, 0.2f), burst: 24, lifetime: 0.5f, speed: 4f, size: 0.2f));
        t.Add(Trace("combat/effects/trace-player", new Color(0.5f, 0.8f, 1f)));
        t.Add(Trace("combat/effects/trace-monster", new Color(1f, 0.4f, 0.3f)));

        t.Add(BulletTemplate("combat/bullets/player", 0.12f, Palette.PlayerBullet, "combat/effects/trace-player", "combat/effects/impact", host));
        t.Add(BulletTemplate("combat/bullets/monster", 0.15f, Palette.MonsterBullet, "combat/effects/trace-monster", "combat/effects/impact", host));
        t.Add(BulletTemplate("combat/bullets/pellet", 0.08f, Palette.MonsterBullet, null, "combat/effects/impact", host));
        // The cube flag gives the bomb a box for its view and the explosion sound instead of the
        // impact sound; its collider is still a sphere.
        t.Add(BulletTemplate("combat/bullets/bomb", 0.3f, Palette.Bomb, "combat/effects/trace-monster", "combat/effects/explosion", host, cube: true));

        // ParseBullet resolves template names through the lookup it is given, so the bullet
        // templates have to be in the registry before this folder is read.
        foreach (var (name, file, text) in CombatSettingsLoader.ReadFolder(Path.Combine(settingsDirectory, "bullets")))
            Bullets[name] = CombatSettingsLoader.ParseBullet(name, text, file, n => t.Find<Bullet>(n));

        // Gun templates and gun settings refer to each other. The templates go in first so that
        // ParseGun can find them, and each template fetches its settings only when a gun is built,
        // after the files have been read.
        foreach (var (gun, settings, bullet, material) in GunKinds) t.Add(GunTemplate(gun, settings, bullet, material, host));

        foreach (var (name, file, text) in CombatSettingsLoader.ReadFolder(Path.Combine(settingsDirectory, "guns")))
            Guns[name] = CombatSettingsLoader.ParseGun(name, text, file, n => t.Find<Gun>(n));
        foreach (var (name, file, text) in CombatSettingsLoader.ReadFolder(Path.Combine(settingsDirectory, "turrets")))
            Turrets[name] = CombatSettingsLoader.ParseTurret(name, text, file);
        // Each pair names a settings file and the template that needs it, such as "bomb" for
        // "combat/guns/mortar". The pairs come from GunKinds, so a new row there extends this
        // check and the gun check below without further edits.
        CombatSettingsLoader.RequireFiles(Path.Combine(settingsDirectory, "bullets"), "bullet", Bullets.Keys,
            GunKinds.Select(g => (g.bullet, g.gun)).Distinct().ToArray());
        CombatSettingsLoader.RequireFiles(Path.Combine(settingsDirectory, "guns"), "gun", Guns.Keys, GunKinds.Select(g => (g.settings, g.gun)).ToArray());
        CombatSettingsLoader.RequireFiles(Path.Combine(settingsDirectory, "turrets"), "turret", Turrets.Keys, ("turret", "combat/turrets/turret"));

        // Each fighter also goes by the name the level files use.
        foreach (var name in new[] { "combat/monsters/runner", "monsters/grunt" }) t.Add(new Template<UnitMonster>(name, () => Runner(t)));
        foreach (var name in new[] { "combat/monsters/gunner", "monsters/shooter" }) t.Add(new Template<UnitMonster>(name, () => Gunner(t)));
        foreach (var name in new[] { "combat/monsters/sweeper", "monsters/sweeper" }) t.Add(new Template<UnitMonster>(name, () => Sweeper(t)));
        foreach (var name in new[] { "combat/turrets/turret", "turrets/turret" }) t.Add(new Template<UnitTurret>(name, () => Turret(t)));
        t.Add(new Template<RectTransform>("combat/ui/crosshair", Crosshair));
        // Skipped when the host already has the scene, so registering again on the same host does
        // not add it twice.
        if (!host.Scenes.IsRegistered(CombatShowcase.SceneName)) CombatShowcase.Register(host);
    }

    /// <summary>Each gun template: the gun settings file it fires with and the bullet settings of its shots.</summary>
    static readonly (string gun, string settings, string bullet, Material material)[] GunKinds =
    {
        ("combat/guns/rifle", "rifle", "player", Palette.PlayerGun),
        ("combat/guns/monster", "monster", "monster", Palette.MonsterGun),
        ("combat/guns/sweeper", "sweeper", "monster", Palette.MonsterGun),
        ("combat/guns/turret", "turret", "pellet", Palette.MonsterGun),
        ("combat/guns/mortar", "mortar", "bomb", Palette.MonsterGun),
    };

    /// <summary>The game's physics layers for fighters and shots; bullets never meet bullets or zones.</summary>
    public static void DefineLayers()
    {
        // The names are defined even without a host; the collision pairs further down are set only
        // when there is a current one.
        Layers.Define(PlayerLayer, "Player");
        Layers.Define(MonstersLayer, "Monsters");
        Layers.Define(BulletsLayer, "Bullets");
        Layers.Define(ObstaclesLayer, Obstacles);
        var host = EngineHost.Current;
        if (host == null) return;
        Physics.IgnoreLayerCollision(BulletsLayer, BulletsLayer);
        // Wake-up zones, turret zones and the like sit on "Ignore Raycast": a bullet flies through them.
        Physics.IgnoreLayerCollision(BulletsLayer, Layers.IgnoreRaycast);
    }

    /// <summary>
    /// GunKinds reads these materials in its own initializer, higher up in the class. Static fields
    /// initialize in textual order, so as plain fields down here they would still be null at that
    /// point; a nested class is initialized on first access instead.
    /// </summary>
    static class Palette
    {
        public static readonly Material PlayerBullet = new(new Color(0.45f, 0.8f, 1f), "player bullet");
        public static readonly Material MonsterBullet = new(new Color(1f, 0.35f, 0.25f), "monster bullet");
        public static readonly Material Bomb = new(new Color(0.25f, 0.22f, 0.2f), "bomb");
        public static readonly Material PlayerGun = new(new Color(0.2f, 0.3f, 0.45f), "player gun");
        public static readonly Material MonsterGun = new(new Color(0.3f, 0.25f, 0.25f), "monster gun");
        public static readonly Material Warning = new(new Color(1f, 0.75f, 0.1f, 0.35f), "turret zone") { Transparent = true };
        public static readonly Material Particle = new(Color.White, "particle", Shader.Unlit);
        public static readonly Material TargetMark = new(new Color(1f, 0.85f, 0.2f), "target marker", Shader.Unlit);
    }

    /// <summary>
    /// Bullet views are scaled by their diameter, which works because this sphere is one unit
    /// across, like the box beneath it.
    /// </summary>
    static readonly Mesh BulletSphere = Meshes.Sphere(0.5f, 1);
    static readonly Mesh UnitBox = Meshes.Box(1f);
    static readonly Mesh GunBarrel = Meshes.Box(new Vector3(0.12f, 0.12f, 0.6f));
    /// <summary>
    /// Disc and ring have an outer radius of 1, so the X and Z scale given to Model is the radius
    /// in the world.
    /// </summary>
    static readonly Mesh ZoneDisc = Meshes.Disc(1f, 32);
    static readonly Mesh TargetRing = Meshes.Ring(0.8f, 1f, 32);

    /// <summary>
    /// Creates a child placed in its parent's axes. The parent's layer is not passed on, so callers
    /// set the layer themselves where the child carries a collider.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>
    /// The mesh gets an object of its own, so its scale does not spread to the parent or to
    /// siblings such as colliders and pivots.
    /// </summary>
    static void Model(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var o = Child(parent, name, localPosition);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    /// <summary>
    /// Each build makes a fresh object holding a particle burst with the given numbers. Recycles
    /// lets finished effects be parked and used again instead of being rebuilt for every shot or
    /// hit.
    /// </summary>
    static Template<ParticleEffect> Effect(string name, Color color, int burst, float lifetime, float speed, float size)
        => new(name, () =>
        {
            var o = new SceneObject(name);
            ParticleBursts.Add(o, Palette.Particle, color, burst, lifetime, speed, size);
            return o.AddComponent<ParticleEffect>();
        }) { Recycles = true };

    static Template<FollowingParticleEffect> Trace(string name, Color color)
        => new(name, () =>
        {
            var o = new SceneObject(name);
            var ps = o.AddComponent<ParticleSystem>();
            ps.Looping = true;
            // At 30 particles a second living at most 0.18 seconds, about 5 or 6 are alive at
            // once, so the limit of 16 leaves room.
            ps.EmissionRate = 30f;
            ps.StartLifetimeMin = 0.1f; ps.StartLifetimeMax = 0.18f;
            ps.StartSpeedMin = 0f; ps.StartSpeedMax = 0.2f;
            ps.StartSizeMin = 0.08f; ps.StartSizeMax = 0.12f;
            ps.EndSizeMultiplier = 0.1f;
            ps.StartColor = color;
            // Same colour with zero alpha, so the trail fades out without shifting its hue.
            ps.EndColor = new Color(color.R, color.G, color.B, 0f);
            ps.MaxParticles = 16;
            ps.Material = Palette.Particle;
            return o.AddComponent<FollowingParticleEffect>();
        }) { Recycles = true };

    /// <summary>
    /// Builds a bullet whose collider and view both come from one radius. The effect templates are
    /// looked up by name inside the factory, so they are needed when a bullet is built rather than
    /// when this is called. A null trace or impact leaves that effect unset, as with the pellet's
    /// trace.
    /// </summary>
    static Template<Bullet> BulletTemplate(string name, float radius, Material material, string? trace, string? impact, EngineHost host, bool cube = false)
        => new(name, () =>
        {
            var o = new SceneObject(name) { Layer = BulletsLayer };
            var body = o.AddComponent<RigidBody>();
            // Kinematic and free of gravity, so the physics step does not pull or push the shot;
            // with the trigger collider below it reports overlaps without shoving what it meets.
            body.IsKinematic = true;
            body.UseGravity = false;
            var sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = radius;
            sphere.IsTrigger = true;
            var relay = o.AddComponent<TriggerInformer>();
            var view = Child(o, "view");
            // Scaling a one-unit mesh by the diameter makes the view fit the collider: radius 0.12
            // gives scale 0.24, and the sphere's own 0.5 radius becomes 0.12 again.
            view.Transform.LocalScale = new Vector3(radius * 2f);
            view.AddComponent<MeshRenderer>().Set(cube ? UnitBox : BulletSphere, material);
            var bullet = o.AddComponent<Bullet>();
            bullet.Trigger = relay;
            bullet.RigBody = body;
            bullet.View = view.Transform;
            var vfx = o.AddComponent<BulletVFX>();
            vfx.LaunchPrefab = host.Templates.Find<ParticleEffect>("combat/effects/launch");
            vfx.TracePrefab = trace != null ? host.Templates.Find<FollowingParticleEffect>(trace) : null;
            vfx.DestroyPrefab = impact != null ? host.Templates.Find<ParticleEffect>(impact) : null;
            // the bomb's impact is its blast
            vfx.DestroySound = cube ? GameSounds.Explosion : GameSounds.Impact;
            // Called last, when the bullet is on the object and the effect templates and sound are
            // set.
            vfx.ConnectToActor();
            return bullet;
        }) { Recycles = true };

    /// <summary>Launch sparks alive at once on one muzzle: the quickest guns in the shipped levels keep up to 4.</summary>
    const int LaunchesAtOnce = 8;

    /// <summary>
    /// Builds a gun from a row of GunKinds. The settings and bullet arguments are keys into Guns
    /// and Bullets, not template names. Unlike bullets and effects, guns are not marked as
    /// recycling.
    /// </summary>
    static Template<Gun> GunTemplate(string name, string settings, string bullet, Material material, EngineHost host)
        => new(name, () =>
        {
            var o = new SceneObject(name);
            Model(o, "barrel", GunBarrel, material, new Vector3(0, 0, 0.3f), Vector3.One);
            // The barrel is 0.6 long and centred at 0.3, so it ends at 0.6; shots start 0.05 in
            // front of it.
            var fire = Child(o, "fire pivot", new Vector3(0, 0, 0.65f));
            var muzzle = Child(fire, "muzzle");
            // each shot's launch sparks hang on the muzzle for a moment: room for a quick gun's overlapping ones
            muzzle.Transform.EnsureChildCapacity(LaunchesAtOnce);
            var gun = o.AddComponent<Gun>();
            gun.FirePivot = fire.Transform;
            gun.EffectPivot = muzzle.Transform;
            // Read at build time, because the guns folder has not been parsed yet when the
            // template is registered. A missing key gives null here, which is why Register passes
            // the same names to RequireFiles.
            gun.Settings = Guns.GetValueOrDefault(settings);
            gun.CurrentBullet = Bullets.GetValueOrDefault(bullet);
            // The handler keeps the pivot, not a position, so the sound comes from where the gun
            // is at the moment of the shot.
            gun.OnFired += () => SoundCue.Play(GameSounds.Shot, fire.Transform.Position);
            return gun;
        });

    /// <summary>
    /// The common body of a monster: unit, health, a hittable capsule, a kinematic body, target finder, death effect,
    /// and the characters' animated model with its root-motion relay.
    /// </summary>
    static (SceneObject root, UnitMonster unit) MonsterBody(string name, TemplateRegistry t, int health, CharacterKind kind, float scale = 1f)
    {
        // Returns a unit with no movement and no weapon, which Runner, Gunner and Sweeper add. The
        // root itself keeps scale 1: collider, model, shadow and marker are scaled one by one, so
        // guns and labels added later keep their own sizes and need offsets chosen for the larger
        // body.
        var root = new SceneObject(name) { Layer = MonstersLayer };
        var unit = root.AddComponent<UnitMonster>();
        unit.Owner.Team = Team.Monsters;
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // Centre and height scale together, keeping the capsule's foot on the ground: at scale 1.2
        // the centre is 1.08 and the height 2.16, so it spans 0 to 2.16.
        var body = Child(root, "body", new Vector3(0, 0.9f * scale, 0));
        body.Layer = MonstersLayer;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f * scale;
        capsule.Height = 1.8f * scale;
        // The hit triggers sit on the object with the collider and point back to the unit on the
        // root.
        body.AddComponent<UnitBulletTrigger>().Unit = unit;
        body.AddComponent<UnitLaserTrigger>().Unit = unit;
        body.AddComponent<UnitVoidZoneTrigger>().Unit = unit;
        var model = CharacterFactory.BuildMonster(kind, root.Transform);
        if (scale != 1f) model.Transform.LocalScale = new Vector3(scale);
        FeelContent.AddBlink(unit, model.Transform);
        root.AddComponent<UnitMonsterAnimation>().Anim = model;
        // on the ground under it wherever it runs, so it never seems to float
        root.AddComponent<Engine.Rendering.BlobShadow>().Radius = 0.6f * scale;
        root.AddComponent<UnitHealth>().MaxHealth = health;
        root.AddComponent<UnitMonsterTargetable>();
        root.AddComponent<UnitTargetFinder>().Range = 40f;
        AddTargetMarker(root, 0.7f * scale);
        var death = root.AddComponent<UnitDeathEffect>();
        death.DisappearTimer = 1.2f;
        death.DeathSound = GameSounds.Impact;
        // If the effect is not registered, the unit simply dies without one.
        var deathFx = t.Find<ParticleEffect>("combat/effects/death");
        if (deathFx != null) death.DeathEffect = AsTransform(deathFx, "combat/effects/death-transform");
        return (root, unit);
    }

    // One wrapper per effect for every unit: parked trees come back to the template that made them, so a wrapper made
    // per unit would build a fresh effect at every death.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Template<ParticleEffect>, Template<Transform>> asTransform = new();

    /// <summary>The effect as a recycling template of its transform, one shared by every unit that plays it.</summary>
    internal static Template<Transform> AsTransform(Template<ParticleEffect> fx, string name)
    {
        // The table is keyed by the effect template itself, so the name counts only for the first
        // caller. Its entries do not keep a template alive, even though the wrapper's factory
        // refers back to it, so templates of a discarded host can be collected.
        if (!asTransform.TryGetValue(fx, out var wrapper))
        {
            wrapper = new Template<Transform>(name, () => fx.Instantiate().Transform) { Recycles = true };
            asTransform.Add(fx, wrapper);
        }
        return wrapper;
    }

    /// <summary>A bright ring at the feet, lit while the player's gun is on this unit.</summary>
    static void AddTargetMarker(SceneObject root, float radius)
    {
        var marker = Child(root, "target marker", new Vector3(0f, 0.05f, 0f));
        marker.Layer = Layers.IgnoreRaycast;
        Model(marker, "ring", TargetRing, Palette.TargetMark, Vector3.Zero, new Vector3(radius, 1f, radius));
        var observer = root.AddComponent<UnitMonsterTargetMarker>();
        // The observer gets the holder rather than the ring, so whatever it does to the holder
        // takes the drawn ring along.
        observer.Marker = marker;
    }

    /// <summary>
    /// Adds path finding and chasing to a body from MonsterBody. The root must already have its
    /// RigidBody, since it is fetched here and not created. The sweeper does not call this, so it
    /// gets no agent and no chase movement.
    /// </summary>
    static UnitMonsterChaseMovement Chase(SceneObject root, float stopDistance)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.45f;
        root.AddComponent<UnitPathFinder>().NavAgent = agent;
        var chase = root.AddComponent<UnitMonsterChaseMovement>();
        chase.RigBody = root.GetComponent<RigidBody>();
        chase.StopDistance = stopDistance;
        // The run clip's root motion is the build's own running speed.
        chase.RunMultiplier = 1f;
        return chase;
    }

    static UnitMonster Runner(TemplateRegistry t)
    {
        var (root, unit) = MonsterBody("runner", t, 30, CharacterKind.Runner);
        // Runners stop close in, so a rush fits two or three deep round the player within striking distance.
        Chase(root, 1.7f);
        var melee = root.AddComponent<UnitMonsterMeleeAttacking>();
        // Longer than the stopping distance, so those behind the front can strike too. Agents of
        // radius 0.45 stand about 0.9 apart, which puts the ranks near 1.7, 2.6 and 3.5.
        melee.AttackDistance = 3.5f;
        melee.AttackTime = 0.9f;
        melee.Damage = 12;
        UnitHudTemplates.AddTo(unit);
        FeelContent.AddDamageLabel(unit, 2.7f);
        return unit;
    }

    /// <summary>An aim pivot at chest height carrying an invisible gun: the model's hands hold the drawn one.</summary>
    static (Transform pivot, Gun gun) AimedGun(TemplateRegistry t, SceneObject root, string gun, Vector3 at)
    {
        // The position is in the root's axes and is not scaled with the model. Turning the pivot
        // swings the gun with it, so shots leave along the aim while the body may face elsewhere.
        var pivot = Child(root, "aim pivot", at);
        var g = t.Get<Gun>(gun).Instantiate(pivot.Transform);
        // Includes inactive children and switches off only the renderers, so the gun still fires,
        // and effects spawned on its muzzle later are still drawn.
        foreach (var r in g.SceneObject.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = false;
        return (pivot.Transform, g);
    }

    static UnitMonster Gunner(TemplateRegistry t)
    {
        var (root, unit) = MonsterBody("gunner", t, 40, CharacterKind.Gunner);
        // Runners give way to gunners, so a gunner's line to the player is not pushed aside by the rush.
        Chase(root, 9f).GetComponent<NavAgent>()!.AvoidancePriority = 30;
        // The pivot goes to the aimer and the gun to the handler, so both have to come from the
        // same AimedGun call.
        var (pivot, gun) = AimedGun(t, root, "combat/guns/monster", new Vector3(0.25f, 1.25f, 0.2f));
        root.AddComponent<UnitGunHandler>().Gun = gun;
        var aimer = root.AddComponent<GunAimer>();
        aimer.RotatePivot = pivot;
        aimer.ResetPivotOnStop = true;
        var shooting = root.AddComponent<UnitMonsterGunShooting>();
        shooting.Aimer = aimer;
        shooting.AutoBegin = true;
        shooting.ObstaclesRaycaster.Layers = new[] { Obstacles };
        shooting.ObstaclesRaycaster.MaxDistance = 2f;
        UnitHudTemplates.AddTo(unit);
        FeelContent.AddDamageLabel(unit, 2.7f);
        return unit;
    }

    /// <summary>
    /// A larger, stationary relative of the gunner. UnitMonsterFollowGunShooting gets the gun and
    /// its pivot directly, so there is no GunAimer or UnitGunHandler here, and UnitLookAtTarget
    /// turns the body.
    /// </summary>
    static UnitMonster Sweeper(TemplateRegistry t)
    {
        var (root, unit) = MonsterBody("sweeper", t, 60, CharacterKind.Gunner, 1.2f);
        var look = root.AddComponent<UnitLookAtTarget>();
        look.RotationSpeed = 120f;
        // Placed by hand for the 1.2 scale: the gunner's height of 1.25 becomes 1.5 and its side
        // offset of 0.25 becomes 0.3.
        var (pivot, gun) = AimedGun(t, root, "combat/guns/sweeper", new Vector3(0.3f, 1.5f, 0.25f));
        var sweep = root.AddComponent<UnitMonsterFollowGunShooting>();
        sweep.Gun = gun;
        sweep.GunRotatePivot = pivot;
        sweep.RotateSpeed = 45f;
        sweep.PrepareRotateSpeed = 120f;
        UnitHudTemplates.AddTo(unit, 2.6f);
        FeelContent.AddDamageLabel(unit, 3.1f);
        return unit;
    }

    /// <summary>
    /// Built without MonsterBody: a box instead of a capsule, and no RigidBody, no target marker
    /// and no void zone trigger. Collider, zone and labels hang on the root and stay put, while the
    /// model and gun turn together on the pivot.
    /// </summary>
    static UnitTurret Turret(TemplateRegistry t)
    {
        var root = new SceneObject("turret") { Layer = MonstersLayer };
        var unit = root.AddComponent<UnitTurret>();
        unit.Owner.Team = Team.Monsters;
        var body = Child(root, "body", new Vector3(0, 0.6f, 0));
        body.Layer = MonstersLayer;
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.1f, 1.3f, 1.1f);
        body.AddComponent<UnitBulletTrigger>().Unit = unit;
        body.AddComponent<UnitLaserTrigger>().Unit = unit;
        // The whole model turns on a pivot of its own, so the model's idle sway stays its own business.
        var turn = Child(root, "turn pivot");
        var model = TurretModel.Build("Model", turn.Transform);
        FeelContent.AddBlink(unit, model.Transform);
        root.AddComponent<UnitTurretAnimation>().Anim = model;
        root.AddComponent<Engine.Rendering.BlobShadow>().Radius = 0.85f;
        var g = t.Get<Gun>("combat/guns/turret").Instantiate(turn.Transform);
        // The height matches the drawn barrel, 0.75 for the head plus 0.22. With the gun's own
        // 0.65, shots start 1.55 out, clear of the box, which reaches 0.55.
        g.Transform.LocalPosition = new Vector3(0, 0.97f, 0.9f);
        foreach (var r in g.SceneObject.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = false;
        root.AddComponent<UnitHealth>().MaxHealth = 80;
        root.AddComponent<UnitTargetable>();
        root.AddComponent<UnitTargetFinder>().Range = 25f;
        root.AddComponent<UnitGunHandler>().Gun = g;
        var aimer = root.AddComponent<GunAimer>();
        aimer.RotatePivot = turn.Transform;
        aimer.ResetPivotOnStop = true;
        aimer.AimSmoothSpeed = 6f;
        var shooting = root.AddComponent<UnitTurretGunShooting>();
        shooting.Aimer = aimer;
        // Looked up when a turret is built, so it uses the latest registration; without an entry
        // it falls back to default settings.
        shooting.Settings = Turrets.GetValueOrDefault("turret") ?? new TurretSettings();
        shooting.ObstaclesCheck = false;
        shooting.StopWhenOutOfAmmo = false;
        shooting.DelayBeforeFire = 0.5f;
        var death = root.AddComponent<UnitDeathEffect>();
        death.DeathSound = GameSounds.Explosion;
        var deathFx = t.Find<ParticleEffect>("combat/effects/explosion");
        if (deathFx != null) death.DeathEffect = AsTransform(deathFx, "combat/effects/explosion-transform");

        // The wake-up zone: the player standing in it wakes the turret.
        var zone = Child(root, "zone");
        // This layer keeps bullets from meeting the zone, through the pair set in DefineLayers; on
        // another layer the large sphere would be something for shots to touch.
        zone.Layer = Layers.IgnoreRaycast;
        var trigger = zone.AddComponent<SphereCollider>();
        // Must equal the X and Z scale of the mark below, since the unit disc shows the player
        // where the zone ends. It is much shorter than the target finder's range of 25.
        trigger.Radius = 7f;
        trigger.IsTrigger = true;
        var relay = zone.AddComponent<TriggerInformer>();
        Model(zone, "mark", ZoneDisc, Palette.Warning, new Vector3(0, 0.02f, 0), new Vector3(7f, 1f, 7f));
        var activator = zone.AddComponent<TurretTriggerActivator>();
        activator.Trigger = relay;
        activator.Turret = unit;
        UnitHudTemplates.AddTo(unit, 2f);
        FeelContent.AddDamageLabel(unit, 2.5f);
        return unit;
    }

    /// <summary>The defence stage's crosshair: a ring with a dot, centred on its pivot.</summary>
    static RectTransform Crosshair()
    {
        // Created with a RectTransform from the start, which is what lets the cast below succeed.
        var o = SceneObject.Create<RectTransform>("crosshair");
        o.Layer = Layers.UI;
        var rect = (RectTransform)o.Transform;
        rect.SizeDelta = new Vector2(120, 120);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var ring = o.AddComponent<Image>();
        ring.Sprite = Sprites.Ring(0.12f);
        ring.Color = new Color(1f, 1f, 1f, 0.9f);
        // Off for the ring and the dot alike, so the crosshair does not catch pointer hits meant
        // for the interface under it.
        ring.RaycastTarget = false;
        var dot = SceneObject.Create<RectTransform>("dot");
        dot.Layer = Layers.UI;
        var dotRect = (RectTransform)dot.Transform;
        dotRect.SetParent(rect, false);
        dotRect.SizeDelta = new Vector2(14, 14);
        var dotImage = dot.AddComponent<Image>();
        dotImage.Sprite = Sprites.Circle();
        dotImage.Color = new Color(1f, 0.3f, 0.2f);
        dotImage.RaycastTarget = false;
        return rect;
    }
}
