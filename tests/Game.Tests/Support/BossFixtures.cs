/*
 * Builds bosses, their attack phases and things to hit, and supplies small recording classes that
 * show a test what happened. The main builder assembles a dormant boss, hands it to a callback
 * that adds phases or parts, then wakes it and normally respawns it. The receivers count how often
 * a laser or a void zone asked to hit them and how often they agreed. Random delays and taunts are
 * set to zero, so that timing in the tests comes from the phases themselves.
 */
using Content.Characters;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>A phase that only records when it begins and stops; the tests end it by hand.</summary>
public sealed class RecordingPhase : UnitAttackPhase
{
    public readonly List<float> BeginTimes = new();
    public int Stops;
    /// <summary>
    /// Called after the begin time is stored, so the handler can read it, or end the phase from
    /// inside the call.
    /// </summary>
    public Action<RecordingPhase>? Began;

    protected override void OnAttackBegin()
    {
        BeginTimes.Add(Time.GameTime);
        Began?.Invoke(this);
    }

    protected override void OnAttackStop() => Stops++;
}

/// <summary>
/// Asks counts each attempt and Hits the accepted ones. With Accept false, three attempts give 3
/// asks and 0 hits, which tells a refused hit from one that was never tried.
/// </summary>
public sealed class CountingLaserReceiver : LaserHitTrigger
{
    public int Asks, Hits;
    public bool Accept = true;

    protected override bool OnHitBy(LaserBeam laser)
    {
        Asks++;
        if (Accept) Hits++;
        return Accept;
    }
}

/// <summary>
/// Works like the laser receiver and also notes the time of accepted hits. A refused attempt
/// returns before the time is added, so HitTimes has as many entries as Hits.
/// </summary>
public sealed class CountingZoneReceiver : VoidZoneHitTrigger
{
    public int Asks, Hits;
    public bool Accept = true;
    public readonly List<float> HitTimes = new();

    protected override bool OnHitBy(VoidZone voidZone)
    {
        Asks++;
        if (!Accept) return false;
        Hits++;
        HitTimes.Add(Time.GameTime);
        return true;
    }
}

/// <summary>
/// Filled in by the boss builder, hence the null-forgiving fields. Anim stays null unless the boss
/// was built with its model.
/// </summary>
public sealed class BossRig
{
    public UnitBoss Boss = null!;
    public UnitPhaseAttacker Attacker = null!;
    public UnitLookAtTarget Look = null!;
    public UnitBossHealth Health = null!;
    public Transform Body = null!;
    public HumanoidMonsterAnimation? Anim;
}

/// <summary>A boss built in code: health, a target finder, a turning body and an attacker, plus what a test adds.</summary>
public static class BossFixtures
{
    /// <summary>
    /// The line renderer is assigned by hand, since no prefab does the wiring here.
    /// </summary>
    public static readonly Template<LaserBeam> Beam = new("test/beam", () =>
    {
        var obj = new SceneObject("beam");
        var beam = obj.AddComponent<LaserBeam>();
        beam.LineRend = obj.AddComponent<LineRenderer>();
        return beam;
    });

    public static readonly Template<VoidZone> Zone = new("test/zone", () =>
    {
        var obj = new SceneObject("zone");
        var zone = obj.AddComponent<VoidZone>();
        // The pivot is a separate child, so turning it leaves the zone's own object still.
        zone.RotatePivot = LevelFixtures.Child(obj, "pivot").Transform;
        return zone;
    });

    /// <summary>
    /// The boss at <paramref name="position"/> facing +Z. <paramref name="build"/> runs while it is dormant (add phases,
    /// parts); it is then woken and, unless <paramref name="respawn"/> is false, respawned.
    /// </summary>
    public static BossRig Boss(Action<BossRig, SceneObject>? build = null, bool bossAttacker = false, bool model = false,
        UnitBossData? data = null, Vector3 position = default, bool respawn = true)
    {
        var rig = new BossRig();
        var root = LevelFixtures.Dormant("boss");
        root.Transform.Position = position;
        rig.Boss = root.AddComponent<UnitBoss>();
        rig.Boss.Owner.Team = Team.Monsters;
        // The default data has no attack mode delay. A test that passes its own data also decides
        // that delay.
        root.AddComponent<UnitMonsterDataHolder>().settings = new UnitBossSettings { Data = data ?? new UnitBossData { AttackModeDelay = 0f } };
        rig.Health = root.AddComponent<UnitBossHealth>();
        // The attacker reads the target before the finder moves on from a dead one.
        rig.Attacker = bossAttacker ? root.AddComponent<UnitMonsterPhaseAttacker>() : root.AddComponent<UnitPhaseAttacker>();
        // Both ends of the delay range are zero, so the next attack is not held back by a random
        // wait.
        rig.Attacker.MinAttackDelay = 0f;
        rig.Attacker.MaxAttackDelay = 0f;
        // Taunts belong to the monster attacker alone; a chance of zero keeps them from changing
        // the timing at random.
        if (rig.Attacker is UnitMonsterPhaseAttacker m) m.TauntAnimProbability = 0f;
        root.AddComponent<UnitTargetFinder>().Range = 1000f;
        var body = LevelFixtures.Child(root, "body");
        rig.Body = body.Transform;
        rig.Look = root.AddComponent<UnitLookAtTarget>();
        // The turning is done on the body child, so the root keeps its rotation and parts hung on
        // the body turn with it.
        rig.Look.RotatePivot = body.Transform;
        rig.Look.RotationSpeed = 90f;
        if (model)
        {
            rig.Anim = CharacterFactory.BuildMonster(CharacterKind.BossTitan, body.Transform);
            var animObserver = root.AddComponent<UnitMonsterAnimation>();
            // The respawn taunt is switched off for the same reason as the attack taunt.
            animObserver.RespawnTauntProbability = 0f;
            animObserver.Anim = rig.Anim;
        }
        // Runs last before waking, so the callback finds the attacker, the body and, if asked for,
        // the animation already set in the rig.
        build?.Invoke(rig, root);
        root.SetActive(true);
        // Without the respawn the boss is awake but not yet brought to life, and the test makes
        // that call when it needs it.
        if (respawn) rig.Boss.Respawn();
        return rig;
    }

    /// <summary>
    /// Call this from the build callback while the boss is dormant. The phase gets its own child
    /// object named after its type, and the order of calls is the order in the attacker's list.
    /// </summary>
    public static T AddPhase<T>(BossRig rig, SceneObject root) where T : UnitAttackPhase, new()
    {
        var obj = LevelFixtures.Child(root, typeof(T).Name);
        var phase = obj.AddComponent<T>();
        rig.Attacker.AttackPhases.Add(phase);
        return phase;
    }

    public static LaserGun LaserGun(Vector3 position, Quaternion rotation, SceneObject? parent = null, int damage = 10)
    {
        var obj = new SceneObject("laser gun");
        // The parent is set first; position and rotation are then given in world space, so the
        // parent's own placement does not shift the gun.
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        var gun = obj.AddComponent<LaserGun>();
        gun.LaserPrefab = Beam;
        gun.LaserData = new LaserData { Damage = damage };
        return gun;
    }

    /// <summary>A solid box with a counting laser receiver.</summary>
    public static CountingLaserReceiver LaserTarget(Vector3 position, float size = 1f)
    {
        // The receiver shares the object with the wall's collider, so a beam that strikes the box
        // can find it there.
        var box = CombatFixtures.Wall(position, new Vector3(size));
        return box.SceneObject.AddComponent<CountingLaserReceiver>();
    }

    /// <summary>
    /// Has a position and a receiver but no collider of its own.
    /// </summary>
    public static CountingZoneReceiver ZoneTarget(Vector3 position)
    {
        var obj = new SceneObject("zone target");
        obj.Transform.Position = position;
        return obj.AddComponent<CountingZoneReceiver>();
    }

    /// <summary>
    /// A bullet of the player's team with just damage and owner set, for handing straight to hit
    /// code; it is not fired from a gun.
    /// </summary>
    public static Bullet BulletOf(int damage)
    {
        var bullet = new SceneObject("bullet").AddComponent<Bullet>();
        bullet.Data = new BulletData { Damage = damage };
        bullet.Owner = new Ownership { Team = Team.Player };
        return bullet;
    }

    /// <summary>An armour part: a small box with a body its physics switch turns on, hung on <paramref name="bone"/>.</summary>
    public static FireableBossPart Part(SceneObject bone, Vector3 localPosition, int health, string name = "part")
    {
        var obj = LevelFixtures.Child(bone, name);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshRenderer>().Set(Meshes.Box(0.2f), new Material(Color.White));
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.2f);
        // Starts as a trigger, so the part is no solid obstacle while it hangs on the boss.
        collider.IsTrigger = true;
        obj.AddComponent<RigidBody>();
        // The body, the resolver and the constraint are added before the part, which is then given
        // the last two by hand.
        var resolver = obj.AddComponent<PhysicsResolver>();
        var constraint = obj.AddComponent<AutoConstraint>();
        var part = obj.AddComponent<FireableBossPart>();
        part.MaxHealth = health;
        part.PhysicsResolver = resolver;
        part.ParentConstraint = constraint;
        part.FadeDelay = 5f;
        return part;
    }
}
