/*
 * Turns a BossPlan into a complete boss. BuildBoss makes the root with its unit components, hangs
 * the model under a turning body, and then calls HangArmour, LaserPhase and ArtilleryPhase, whose
 * results it wires into the targeting and the attacker. The order matters: the rig must exist
 * before armour can hang on its sockets, and the armour before the laser, which has to ignore its
 * colliders. The attack list comes last, built from the plan's Order. The finished unit is
 * returned without being respawned; that is left to whoever instantiates it.
 */
using Content.Audio;
using Content.Characters;
using Content.Feel;
using Content.UI;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Boss;

/// <summary>Puts a boss together from its plan: body, rig, hanging armour, health bar, void zones and the laser and
/// artillery phases. Setup only: each call makes new objects and never reuses a boss already built.</summary>
public static partial class BossTemplates
{
    /// <summary>
    /// ApplyCommonOptions takes no arguments and can work only from what the settings hold, so it
    /// is called after the damage, the durations and the zones are in.
    /// </summary>
    static VoidZonesSettings Zones(string name, int damage, float prepare, float attack, IEnumerable<VoidZoneData> zones)
    {
        var settings = new VoidZonesSettings { Name = name, ZonePrefab = Zone, Damage = damage, PrepareDuration = prepare, AttackDuration = attack };
        settings.Zones.AddRange(zones);
        settings.ApplyCommonOptions();
        return settings;
    }

    /// <summary>
    /// The steps a plan can put in its Order. Laser and Artillery each stand for one phase object,
    /// however often they are listed; Zones stands for the next zone set in turn.
    /// </summary>
    enum PhaseKind { Laser, Artillery, Zones }

    /// <summary>
    /// The recipe for one kind of boss. Fields set to null! have no usable default and must be
    /// filled in before BuildBoss runs. Settings objects are passed on to the components as they
    /// are, not cloned here, so changing one later may reach bosses already built from the plan.
    /// </summary>
    sealed class BossPlan
    {
        public CharacterKind Kind;
        public UnitBossData Record = new();
        public bool RandomOrder;
        public float MaxAttackDelay;
        public float TauntProbability;
        public BossLaserSettings Laser = null!;
        /// <summary>
        /// X and Y are in head radii from the laser socket; Z is not read, as LaserPhase sets its
        /// own distance.
        /// </summary>
        public Vector3[] LaserGuns = Array.Empty<Vector3>();
        public GunSettings Gun = null!;
        public BulletSettings ShellKind = null!;
        public bool NewTargetEachShoot;
        public float AngleRange;
        /// <summary>
        /// Needs at least one set if Order contains Zones, because the index is taken modulo the
        /// number of sets and zero would throw.
        /// </summary>
        public VoidZonesSettings[] ZoneSets = Array.Empty<VoidZonesSettings>();
        public PhaseKind[] Order = Array.Empty<PhaseKind>();
        public Func<HumanoidBuild, List<ArmourPiece>> Armour = null!;
        /// <summary>
        /// Pairs of armour piece names. Each pair works one way, adding "to" to the weak parts of
        /// "from"; a mutual link takes two pairs.
        /// </summary>
        public (string from, string to)[] Links = Array.Empty<(string, string)>();
        public Func<HumanoidBuild, BossWeakPartSettings> Weak = null!;
    }

    /// <summary>
    /// Parents without keeping the world pose, so the child lies at localPosition in the parent's
    /// frame, by default right on its origin.
    /// </summary>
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
        // The record goes in before ConnectToActor, so the data is there when the holder joins the
        // unit.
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

        // Built under the body, not the root, so the model and its sockets turn toward the target.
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

        // The one list serves three users: the targetable, the laser's ignore list and the links
        // between weak parts.
        var parts = HangArmour(rig, plan);
        var handler = root.AddComponent<UnitMonsterPartsHandler>();
        handler.ConnectToActor();
        var targetable = root.AddComponent<UnitTargetable>();
        targetable.ConnectToActor();
        targetable.Damagables.AddRange(parts);

        attacker.RandomOrder = plan.RandomOrder;
        attacker.MaxAttackDelay = plan.MaxAttackDelay;
        attacker.TauntAnimProbability = plan.TauntProbability;

        // One object for each of these phases, even if Order names it several times or not at all.
        var laserPhase = LaserPhase(root, rig, plan, parts);
        var artillery = ArtilleryPhase(root, body, build, plan);
        var zonePivot = Child(root.Transform, "Void zone pivot");
        VoidZoneView.MakeSectors(plan.ZoneSets);
        // the zones of every set may be out at once, each under the pivot
        zonePivot.Transform.EnsureChildCapacity(plan.ZoneSets.Sum(z => z.Zones.Count));
        // ToList runs the selector once. It creates scene objects, so a lazy sequence would make
        // new phases each time it was read.
        var zonePhases = plan.ZoneSets.Select((set, i) =>
        {
            var phase = Child(root.Transform, "Void-zone phase " + set.Name).AddComponent<BossVoidZonePhase>();
            phase.Settings = set;
            phase.SpawnPivot = zonePivot.Transform;
            // room for the set's zones before its first cast
            phase.SpawnedZones.EnsureCapacity(set.Zones.Count);
            return phase;
        }).ToList();
        // Counts only the Zones entries and wraps round. With two sets, the order Laser, Zones,
        // Artillery, Zones, Zones casts set 0, then 1, then 0 again.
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

    /// <summary>
    /// Makes each piece a physical object of its own that follows its bone through a constraint
    /// instead of being parented to it, so it can come away and fall as a rigid body. Returns the
    /// pieces in plan order.
    /// </summary>
    static List<FireableBossPart> HangArmour(HumanoidRig rig, BossPlan plan)
    {
        var build = rig.Build;
        var parts = new List<FireableBossPart>();
        var byName = new Dictionary<string, FireableBossPart>();
        foreach (var piece in plan.Armour(build))
        {
            // A mistyped bone name stops the build with the piece's name in the message, rather
            // than leaving armour missing or floating.
            var bone = rig.FindSocket(piece.Bone) ?? throw new InvalidOperationException($"{build}: no bone or socket '{piece.Bone}' for armour '{piece.Name}'.");
            var obj = new SceneObject("Armour " + piece.Name);
            // Set before Bind, so the piece is already in its pose when the constraint takes hold.
            obj.Transform.Position = bone.TransformPoint(piece.Offset);
            obj.Transform.Rotation = bone.Rotation;
            var constraint = obj.AddComponent<AutoConstraint>();
            constraint.BoneQuery = piece.Bone;
            constraint.CustomHolder = rig.Transform;
            constraint.FromRoot = false;
            constraint.Bind();
            var view = Child(obj.Transform, "View");
            // The scale goes on a child, so the piece itself keeps a scale of one and the collider
            // is given the same size separately.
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
            // Larger bosses throw their pieces harder: a scale of 2.5 gives 5.5.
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
            HitPointLabel.PrepareText(UnitHudTemplates.HitLabelFormat, part.MaxHealth);
            parts.Add(part);
            // If two pieces share a name the later one wins here, and links reach only that one,
            // though both are still hung.
            byName[piece.Name] = part;
        }
        // Done after the loop because a link may name a piece further down the list. A pair with
        // an unknown name is skipped without an error.
        foreach (var (from, to) in plan.Links)
            if (byName.TryGetValue(from, out var a) && byName.TryGetValue(to, out var b)) a.WeakParts.Add(b);
        return parts;
    }

    static BossLaserPhase LaserPhase(SceneObject root, HumanoidRig rig, BossPlan plan, List<FireableBossPart> parts)
    {
        var phase = Child(root.Transform, "Laser phase").AddComponent<BossLaserPhase>();
        phase.Settings = plan.Laser;
        // Aims one unit above the target's origin, at the body rather than the feet.
        phase.TargetOffset = new Vector3(0, 1f, 0);
        var socket = rig.FindSocket(BossSockets.LaserSocket)!;
        // Taken once and shared by all the guns, so armour added after this point would block the
        // beam.
        var own = parts.Select(p => (Collider)p.GetComponent<BoxCollider>()!).ToArray();
        float r = rig.Build.HeadRadius;
        // With a head radius of 0.5, an offset of (0.4, 0.1) puts the gun at (0.2, 0.05, 0.175)
        // from the socket.
        foreach (var offset in plan.LaserGuns)
        {
            // Just in front of the face, so the beam never starts inside the boss's own armour.
            var obj = Child(socket, "Laser gun", new Vector3(offset.X * r, offset.Y * r, 0.35f * r));
            // its beam hangs under it while it fires
            obj.Transform.EnsureChildCapacity(1);
            var gun = obj.AddComponent<LaserGun>();
            gun.FirePivot = obj.Transform;
            gun.Raycaster = new Raycaster { MaxDistance = 60f, IgnoreColliders = own };
            gun.ActivateSound = GameSounds.Laser;
            phase.LaserGuns.Add(gun);
        }
        return phase;
    }

    /// <summary>
    /// The phase sits under the root, but the launcher hangs on the body and so swings round with
    /// it to face the target.
    /// </summary>
    static BossBombardirPhase ArtilleryPhase(SceneObject root, SceneObject body, HumanoidBuild build, BossPlan plan)
    {
        var phase = Child(root.Transform, "Artillery phase").AddComponent<BossBombardirPhase>();
        // Above the head, clear of every armour part, so no shell starts inside the boss.
        var launcher = Child(body.Transform, "Launcher", new Vector3(0, build.Height + 0.45f * build.Scale, 0.1f * build.Scale));
        var barrel = Child(launcher.Transform, "Barrel");
        // Tips the barrel forward so that its long Y axis lies along the launcher's Z, the side
        // the fire pivot is on.
        barrel.Transform.LocalRotation = Quat.Euler(90f, 0, 0);
        // The figures are for a body scale of 2.5, where the factor is 1. Only the barrel is
        // scaled, so the fire pivot beside it stays 0.3 ahead at any size.
        barrel.Transform.LocalScale = new Vector3(0.35f, 0.5f, 0.35f) * (build.Scale / 2.5f);
        barrel.AddComponent<MeshRenderer>().Set(Prism, Launcher);
        var fire = Child(launcher.Transform, "Fire pivot", new Vector3(0, 0, 0.3f));
        var gun = launcher.AddComponent<Gun>();
        gun.FirePivot = fire.Transform;
        gun.EffectPivot = fire.Transform;
        gun.Settings = plan.Gun;
        gun.CurrentBullet = plan.ShellKind;
        // The position is read when the gun fires, not now, so the sound comes from where the
        // turned launcher is at that moment.
        gun.OnFired += () => SoundCue.Play(GameSounds.Shot, fire.Transform.Position);
        phase.Gun = gun;
        phase.MarkerPrefab = Marker;
        phase.NewTargetEachShoot = plan.NewTargetEachShoot;
        phase.AngleRange = plan.AngleRange;
        phase.AttackRotationSpeed = plan.Record.RotationSpeed;
        // Aims at the target's origin on the ground, where the marker belongs, unlike the laser's
        // raised aim.
        phase.TargetOffset = Vector3.Zero;
        phase.MaxShootRandomOffset = 1.2f;
        return phase;
    }
}
