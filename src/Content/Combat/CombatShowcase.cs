using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Combat;

/// <summary>
/// A fight to look at ("--scene combat"): a dummy in blue walks a circle through a turret's zone while runners chase
/// and strike it, a gunner shoots it and a sweeper fans its fire.
/// </summary>
public static class CombatShowcase
{
    public const string SceneName = "combat";

    /// <summary>A rush to look at ("--scene crowd"): twenty runners set off from one point at a dummy that stands still.</summary>
    public const string CrowdSceneName = "crowd";

    public static void Register(EngineHost host)
    {
        host.Scenes.Register(SceneName, _ => Build(host));
        host.Scenes.Register(CrowdSceneName, _ => BuildCrowd(host));
    }

    /// <summary>Walks its object round a circle and never dies.</summary>
    sealed class CircleWalker : Behaviour
    {
        public float Radius = 9f, Speed = 2.5f;
        float angle;
        protected override void Update()
        {
            angle += Speed / Radius * Time.DeltaTime;
            var p = new Vector3(MathF.Sin(angle) * Radius, 0f, MathF.Cos(angle) * Radius);
            Transform.Rotation = Quat.LookRotation(new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)), Vec.Up);
            Transform.Position = p;
            var health = GetComponent<UnitHealth>();
            if (health != null && health.CurrentHealth < health.MaxHealth / 2) health.SetMaxHealth();
        }
    }

    /// <summary>Brings the fighters to life once the scene is awake: a unit respawned while its scene is still being built has no observers yet.</summary>
    sealed class Respawner : Behaviour
    {
        public List<Unit> Units = new();
        protected override void Start()
        {
            foreach (var u in Units) if (u.Exists()) u.Respawn();
        }
    }

    static void Build(EngineHost host)
    {
        BuildGround(host, "combat arena");

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 34f, -30f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 1f), Vec.Up);
        cam.AddComponent<Camera>().FieldOfView = 55f;

        var units = new SceneObject("Fighters").AddComponent<Respawner>().Units;
        units.Add(Dummy());
        var t = host.Templates;
        for (int i = 0; i < 4; i++)
            units.Add(t.Get<UnitMonster>("combat/monsters/runner").Instantiate(new Vector3(-12f + 8f * i, 0f, 18f), Quaternion.Identity));
        units.Add(t.Get<UnitMonster>("combat/monsters/gunner").Instantiate(new Vector3(8f, 0f, -14f), Quat.Euler(0, -90, 0)));
        units.Add(t.Get<UnitMonster>("combat/monsters/sweeper").Instantiate(new Vector3(-8f, 0f, -14f), Quat.Euler(0, 90, 0)));
        units.Add(t.Get<UnitTurret>("combat/turrets/turret").Instantiate(new Vector3(0f, 0f, 9f), Quaternion.Identity));
    }

    /// <summary>Sky, a flat walkable field with its navigation mesh, and the raid scene that spawned units hang under.</summary>
    static void BuildGround(EngineHost host, string meshName)
    {
        SceneLook.SkyAndSun(40f, 100f);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Meshes.Plane(120f, 120f, 4), new Material(Color.FromHex(0x7CB35C), "Ground"));
        ground.AddComponent<GroundCollider>().PlaneSize = new Vector2(120f, 120f);
        var b = new NavMeshBuilder();
        b.AddPolygon(new Vector3(-40, 0, -40), new Vector3(-40, 0, 40), new Vector3(40, 0, 40), new Vector3(40, 0, -40));
        host.GetModule<NavigationSystem>().Add(b.Build(meshName));
        var spawn = new SceneObject("Spawned");
        new SceneObject("Raid scene").AddComponent<RaidScene>().SpawnParent = spawn.Transform;
    }

    static void BuildCrowd(EngineHost host)
    {
        BuildGround(host, "crowd ground");

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 14f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 1.5f), Vec.Up);
        cam.AddComponent<Camera>().FieldOfView = 55f;

        var units = new SceneObject("Fighters").AddComponent<Respawner>().Units;
        var dummy = Dummy();
        dummy.GetComponent<CircleWalker>()!.Enabled = false;
        units.Add(dummy);
        var runner = host.Templates.Get<UnitMonster>("combat/monsters/runner");
        for (int i = 0; i < 20; i++) units.Add(runner.Instantiate(new Vector3(0f, 0f, 7f), Quat.Euler(0, 180, 0)));
    }

    static UnitPlayer Dummy()
    {
        var root = new SceneObject("Dummy") { Layer = CombatContent.PlayerLayer };
        root.SetActive(false);
        var unit = root.AddComponent<UnitPlayer>();
        unit.Owner.Team = Team.Player;
        unit.Owner.IsHumanPlayer = true;
        root.AddComponent<UnitHealth>().MaxHealth = 1000;
        root.AddComponent<UnitMeleeTrigger>();
        root.AddComponent<UnitTargetable>();
        root.AddComponent<CircleWalker>();
        // as the player's: the monsters keep clear of it
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.Avoidance = NavAvoidance.ObstacleOnly;
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var body = new SceneObject("Body") { Layer = CombatContent.PlayerLayer };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var c = body.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f; c.Height = 1.8f;
        body.AddComponent<UnitBulletTrigger>().Unit = unit;
        body.AddComponent<UnitPlayerTurretTrigger>();
        body.AddComponent<MeshRenderer>().Set(Meshes.Capsule(0.4f, 1.8f, 10, 3), new Material(Color.FromHex(0x2F7BFF), "Dummy"));
        root.SetActive(true);
        return unit;
    }
}
