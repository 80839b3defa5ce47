using System.Diagnostics;
using Content.Boss;
using Content.Characters;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// A boss frame at its busiest: its laser sweeping over the player, 12 void zones striking, 20 shells in flight with
/// their markers and 16 armour parts on its bones; beside the same arena with the boss standing idle.
/// </summary>
public sealed class BossBenchmark : IBenchmark
{
    public string Name => "boss";
    public string Description => "boss frame: laser sweeping, 12 void zones checking, 20 shells in flight, 16 parts attached; beside the idle boss";

    const int Parts = 16, Zones = 12, Shells = 20, Warmup = 240, Frames = 2000;
    const double BudgetMs = 2.0;

    static readonly string[] Bones =
    {
        BossSockets.ArmorHead, BossSockets.ArmorChest, BossSockets.ArmorBack, BossSockets.ArmorShoulderL, BossSockets.ArmorShoulderR,
        BossSockets.ArmorArmL, BossSockets.ArmorArmR, BossSockets.ArmorLegL, BossSockets.ArmorLegR, "Hand.L", "Hand.R",
        "LowerLeg.L", "LowerLeg.R", "Hips", "Spine", "Head",
    };

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var ground = new SceneObject("Ground");
        ground.AddComponent<GroundCollider>().PlaneSize = new Vector2(80f, 80f);
        var player = Player(new Vector3(0, 0, 12f));
        var (boss, laser) = Boss();
        player.Respawn();
        boss.Respawn();
        host.RunFrames(Warmup);
        var handler = boss.GetObserver<UnitMonsterPartsHandler>()!;
        if (handler.Parts.Count != Parts) throw new InvalidOperationException($"expected {Parts} parts, got {handler.Parts.Count}");
        var (idleMs, idleBytes) = Measure(host, Frames, player);

        // The busy frame.
        laser.TargetUnit = player;
        laser.BeginAttack();
        var zones = new List<VoidZone>();
        for (int i = 0; i < Zones; i++)
        {
            var zone = BossTemplates.Zone.Instantiate(Vector3.Zero, Quaternion.Identity);
            zone.Activate(new VoidZoneData { Angle = i * 30f, Size = 30f, PrepareDuration = 0f, AttackDuration = 1e6f, Damage = 0 }, 0f, null);
            zones.Add(zone);
        }
        var shellKind = new BulletData
        {
            Damage = 0, Splash = true, SplashRadius = 1.6f, AutoDestoryTimer = 1e6f,
            PhysicsData = new BulletPhysicsData { StartSpeed = 0.3f, Gravity = 0f },
        };
        for (int i = 0; i < Shells; i++)
        {
            var at = new Vector3(-20f + 2f * i, 30f, -20f);
            var shell = BossTemplates.Shell.Instantiate(at, Quat.Euler(-80f, 0, 0));
            shell.Data = shellKind;
            shell.Respawn();
            var marker = BossTemplates.Marker.Instantiate(new Vector3(at.X, 0, at.Z), Quaternion.Identity);
            var markerObject = marker.SceneObject;
            shell.DeathCallback = () => EngineObject.Destroy(markerObject);
        }
        host.RunFrames(Warmup);
        var gun = laser.LaserGuns[0];
        if (!gun.IsActive) throw new InvalidOperationException("the sweep never switched the beam on");
        var (busyMs, busyBytes) = Measure(host, Frames, player);
        int zonesOn = zones.Count(z => z.IsActive);
        int shellsFlying = EngineObject.FindObjectsOfType<Bullet>().Count(b => b.IsMovingByPath);

        Console.WriteLine($"idle boss, {Parts} parts: {idleMs * 1000:0.0} µs, {idleBytes:0.#} B/frame ({idleBytes * Frames:0} B in all) | busy: laser {(gun.IsActive ? "on" : "off")}, {zonesOn} zones striking, {shellsFlying} shells flying: {busyMs * 1000:0.0} µs, {busyBytes:0.#} B/frame ({busyBytes * Frames:0} B in all), the body turned {Quat.EulerAngles(boss.Transform.Find("Body")!.Rotation).Y:0}°");
        Console.WriteLine($"boss frame {busyMs:0.000} ms against a budget of {BudgetMs} ms: {(busyMs < BudgetMs && busyBytes == 0 ? "within" : "OVER")}");
    }

    static (double ms, double bytes) Measure(EngineHost host, int frames, UnitPlayer player)
    {
        var health = player.GetObserver<UnitHealth>()!;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            health.SetHealth(health.MaxHealth);
            host.Frame();
        }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    static UnitPlayer Player(Vector3 position)
    {
        var root = new SceneObject("Player");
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

    static (UnitBoss boss, BossLaserPhase laser) Boss()
    {
        var root = new SceneObject("Boss");
        root.SetActive(false);
        var unit = root.AddComponent<UnitBoss>();
        root.AddComponent<UnitMonsterDataHolder>().settings = new UnitBossSettings();
        root.AddComponent<UnitBossHealth>();
        root.AddComponent<UnitTargetFinder>().Range = 60f;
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
        gunObj.Transform.SetParent(rig.FindSocket(BossSockets.LaserSocket)!, false);
        gunObj.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        var gun = gunObj.AddComponent<LaserGun>();
        gun.FirePivot = gunObj.Transform;
        laser.LaserGuns.Add(gun);
        root.SetActive(true);
        laser.HostUnit = unit;
        return (unit, laser);
    }
}
