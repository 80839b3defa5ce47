/*
 * Builds a boss fight in code and steps it one frame at a time. The constructor makes the host,
 * then the ground, player and boss, and respawns both units before looking up the player's health.
 * StartAttack comes next and adds the load on top of that standing scene; without it, Frame runs
 * only the idle pair. Frame tops up the player and advances the host, which updates everything
 * built here. Disposing the scene disposes the host, so the public units and zones should not be
 * used afterwards.
 */
using Content.Boss;
using Content.Characters;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Scenes;

/// <summary>
/// A headless boss arena shared by the boss benchmark and its allocation test: the titan with 16 armour parts on its
/// bones and a sweeping laser phase, facing a player nobody can kill. <see cref="StartAttack"/> makes it the busiest
/// boss frame (laser on the player, 12 void zones striking, 20 shells in flight with their markers). It owns the host.
/// </summary>
public sealed class BossScene : IDisposable
{
    public const int Parts = 16, Zones = 12, Shells = 20;

    /// <summary>
    /// Part i hangs on entry i, so this list needs at least Parts entries, and each must name a
    /// socket or bone that the titan's rig can find.
    /// </summary>
    static readonly string[] Bones =
    {
        BossSockets.ArmorHead, BossSockets.ArmorChest, BossSockets.ArmorBack, BossSockets.ArmorShoulderL, BossSockets.ArmorShoulderR,
        BossSockets.ArmorArmL, BossSockets.ArmorArmR, BossSockets.ArmorLegL, BossSockets.ArmorLegR, "Hand.L", "Hand.R",
        "LowerLeg.L", "LowerLeg.R", "Hips", "Spine", "Head",
    };

    public readonly EngineHost Host;
    public readonly UnitPlayer Player;
    public readonly UnitBoss Boss;
    public readonly BossLaserPhase Laser;
    /// <summary>
    /// Filled by StartAttack and never emptied here; a second call would add 12 more zones beside
    /// the first ones.
    /// </summary>
    public readonly List<VoidZone> ActiveZones = new();
    readonly UnitHealth health;

    public BossScene()
    {
        // Comes first because scene objects are made without naming a host and rely on the current
        // one.
        Host = EngineHost.CreateHeadless();
        var ground = new SceneObject("Ground");
        ground.AddComponent<GroundCollider>().PlaneSize = new Vector2(80f, 80f);
        Player = MakePlayer(new Vector3(0, 0, 12f));
        (Boss, Laser) = MakeBoss();
        Player.Respawn();
        Boss.Respawn();
        health = Player.GetObserver<UnitHealth>()!;
    }

    /// <summary>The laser turns on the player, the zones strike and the shells fly (slowly: they stay up for the whole run).</summary>
    public void StartAttack()
    {
        // The target is set before the attack begins, so the phase has a unit to aim from when it
        // starts.
        Laser.TargetUnit = Player;
        Laser.BeginAttack();
        for (int i = 0; i < Zones; i++)
        {
            var zone = BossTemplates.Zone.Instantiate(Vector3.Zero, Quaternion.Identity);
            // Angles step by 30 from 0 to 330, and 12 sizes of 30 add up to 360, a full ring. No
            // preparation time and a huge attack duration keep all the zones striking, while zero
            // damage leaves the player's health alone.
            zone.Activate(new VoidZoneData { Angle = i * 30f, Size = 30f, PrepareDuration = 0f, AttackDuration = 1e6f, Damage = 0 }, 0f, null);
            ActiveZones.Add(zone);
        }
        // One data object serves all the shells, so a change to it after launch would reach each
        // of them.
        var shellKind = new BulletData
        {
            Damage = 0, Splash = true, SplashRadius = 1.6f, AutoDestoryTimer = 1e6f,
            PhysicsData = new BulletPhysicsData { StartSpeed = 0.3f, Gravity = 0f },
        };
        for (int i = 0; i < Shells; i++)
        {
            // Shells stand in a row 2 apart, from x = -20 to x = 18, all at height 30.
            var at = new Vector3(-20f + 2f * i, 30f, -20f);
            var shell = BossTemplates.Shell.Instantiate(at, Quat.Euler(-80f, 0, 0));
            shell.Data = shellKind;
            shell.Respawn();
            var marker = BossTemplates.Marker.Instantiate(new Vector3(at.X, 0, at.Z), Quaternion.Identity);
            // Declared inside the loop so that each callback captures its own marker and a dying
            // shell removes only that one.
            var markerObject = marker.SceneObject;
            shell.DeathCallback = () => EngineObject.Destroy(markerObject);
        }
    }

    /// <summary>One measured frame: the player is healed first, so the fight never ends.</summary>
    public void Frame()
    {
        // Healing comes before the host runs, so each frame's damage is taken from full health.
        health.SetHealth(health.MaxHealth);
        Host.Frame();
    }

    static UnitPlayer MakePlayer(Vector3 position)
    {
        var root = new SceneObject("Player");
        // Kept inactive until every component is added and set, so activation meets a complete
        // unit.
        root.SetActive(false);
        root.Transform.Position = position;
        var unit = root.AddComponent<UnitPlayer>();
        unit.Owner.Team = Team.Player;
        root.AddComponent<UnitPlayerDataHolder>().settings = new UnitPlayerSettings { Data = { MaxHealth = 1_000_000 } };
        root.AddComponent<UnitPlayerHealth>();
        BossShowcase.HitBody(root.Transform);
        root.AddComponent<UnitTargetable>();
        root.SetActive(true);
        return unit;
    }

    static (UnitBoss boss, BossLaserPhase laser) MakeBoss()
    {
        var root = new SceneObject("Boss");
        root.SetActive(false);
        var unit = root.AddComponent<UnitBoss>();
        root.AddComponent<UnitMonsterDataHolder>().settings = new UnitBossSettings();
        root.AddComponent<UnitBossHealth>();
        root.AddComponent<UnitTargetFinder>().Range = 60f;
        // Only this child is the look-at pivot; the root, which also carries the laser phase, is
        // not turned by it.
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var look = root.AddComponent<UnitMonsterLookAtTarget>();
        look.RotatePivot = body.Transform;
        look.RotationSpeed = 45f;
        var anim = CharacterFactory.BuildMonster(CharacterKind.BossTitan, body.Transform);
        var rig = anim.GetComponent<HumanoidRig>()!;
        root.AddComponent<UnitMonsterAnimation>().Anim = anim;
        var mesh = Meshes.Box(1f);
        var look2 = new Material(Color.FromHex(0xB8C4D6), "bench armour");
        for (int i = 0; i < Parts; i++)
        {
            var bone = rig.FindSocket(Bones[i])!;
            var obj = new SceneObject("Armour " + i);
            obj.Transform.SetParent(bone, false);
            obj.Transform.LocalScale = new Vector3(0.4f);
            obj.AddComponent<MeshRenderer>().Set(mesh, look2);
            obj.AddComponent<BoxCollider>().Size = Vector3.One;
            obj.AddComponent<RigidBody>();
            obj.AddComponent<PhysicsResolver>();
            obj.AddComponent<FireableBossPart>().MaxHealth = 100;
        }
        root.AddComponent<UnitMonsterPartsHandler>();
        var phaseObj = new SceneObject("Laser phase");
        phaseObj.Transform.SetParent(root.Transform, false);
        var laser = phaseObj.AddComponent<BossLaserPhase>();
        // A quick turn to the start, then a slow sweep that lasts the whole run.
        laser.Settings = new BossLaserSettings { LaserPrefab = BossTemplates.TitanBeam, PrepareRotateSpeed = 720f, RotateSpeed = 1.5f, AngleFromTarget = 60f };
        var gunObj = new SceneObject("Laser gun");
        // Parented to the rig's socket, so the muzzle follows the animated body, 0.3 ahead along
        // the socket's own z axis.
        gunObj.Transform.SetParent(rig.FindSocket(BossSockets.LaserSocket)!, false);
        gunObj.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        var gun = gunObj.AddComponent<LaserGun>();
        gun.FirePivot = gunObj.Transform;
        laser.LaserGuns.Add(gun);
        root.SetActive(true);
        laser.HostUnit = unit;
        return (unit, laser);
    }

    public void Dispose() => Host.Dispose();
}
