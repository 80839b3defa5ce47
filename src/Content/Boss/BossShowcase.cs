using Content.Characters;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Boss;

/// <summary>
/// A look check of each boss in a small arena: a stand-in player circles it and shoots its armour off, the boss runs
/// through its phases; a fallen boss is replaced after a pause.
/// </summary>
public static class BossShowcase
{
    public const string SceneName = "boss";
    public const string HornedSceneName = "boss-horned";

    /// <summary>
    /// The checks let Register run again without registering a name twice. The lambdas put off
    /// Build until the scene is asked for.
    /// </summary>
    public static void Register(EngineHost host)
    {
        if (!host.Scenes.IsRegistered(SceneName)) host.Scenes.Register(SceneName, _ => Build(BossTemplates.Titan));
        if (!host.Scenes.IsRegistered(HornedSceneName)) host.Scenes.Register(HornedSceneName, _ => Build(BossTemplates.Horned));
    }

    static readonly Material Ground = new(Color.FromHex(0x7CB35C), "Boss arena ground");
    static readonly Material Rim = new(Color.FromHex(0x5C8A45), "Boss arena rim");
    static readonly Material PlayerShot = new(Color.FromHex(0x7FD4FF), "Showcase shot") { Shader = Shader.Unlit };

    /// <summary>
    /// The view's scale stretches the ball along Z to 2.5 times its width, so the shot reads as a
    /// streak in its direction of flight.
    /// </summary>
    static readonly Template<Bullet> Shot = new("bosses/showcase-shot", () => BossTemplates.TriggerBallBullet("Shot", 0.12f, view =>
    {
        view.LocalScale = new Vector3(0.18f, 0.18f, 0.45f);
        view.SceneObject.AddComponent<MeshRenderer>().Set(Meshes.Sphere(0.5f, 1), PlayerShot);
    }, out _));

    static void Build(Template<UnitBoss> bossTemplate)
    {
        SceneLook.SkyAndSun(45f, 100f, sunPitch: 55f, sunYaw: -30f);

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Meshes.Disc(24f, 48), Ground);
        // The collider plane reaches well past the visible disc of radius 24, so things thrown
        // over its edge still have ground under them.
        ground.AddComponent<GroundCollider>().PlaneSize = new Vector2(80f, 80f);
        var rim = new SceneObject("Rim");
        // Lifted slightly so the ring does not share a plane with the ground and flicker against
        // it.
        rim.Transform.Position = new Vector3(0, 0.02f, 0);
        rim.AddComponent<MeshRenderer>().Set(Meshes.Ring(15.6f, 16.2f, 64), Rim);

        var spawnParent = new SceneObject("Spawned");
        // Set before the director exists, so the bus already points at this scene's own holder
        // when the first boss and shots are spawned.
        SignalBus.DefaultSpawnParent.Value = spawnParent.Transform;

        var player = Player();
        var director = new SceneObject("Showcase director").AddComponent<BossShowcaseDirector>();
        director.BossTemplate = bossTemplate;
        director.Player = player;

        var label = new SceneObject("Boss health");
        label.Transform.Position = new Vector3(0, 11.5f, 0);
        label.Transform.Rotation = Quat.Euler(0, 180f, 0);
        var text = label.AddComponent<TextMesh>();
        text.CharacterSize = 0.5f;
        text.Color = Color.FromHex(0x1B2A4A);
        label.AddComponent<BossHealthLabel>().Text = text;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 140f;
        camObj.Transform.Position = new Vector3(0, 26f, -27f);
        camObj.Transform.LookAt(new Vector3(0, 0.5f, 1f));
    }

    /// <summary>The player's body as the boss's attacks see it: a standing capsule that takes shots, beams and zones.</summary>
    public static SceneObject HitBody(Transform root)
    {
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half the height, which puts the capsule's foot at the root's origin on the ground.
        capsule.Center = new Vector3(0, 0.9f, 0);
        // A trigger only reports overlaps and pushes nothing, so hits register while the director
        // moves the player by setting its position.
        capsule.IsTrigger = true;
        body.AddComponent<UnitBulletTrigger>();
        body.AddComponent<UnitLaserTrigger>();
        body.AddComponent<UnitVoidZoneTrigger>();
        return body;
    }

    /// <summary>
    /// Builds the player in dependency order: the unit first, then its data with the settings
    /// filled in before it connects, then health, hit body and targeting. The player is not brought
    /// to life here; the director calls Respawn.
    /// </summary>
    static UnitPlayer Player()
    {
        var root = new SceneObject("Player");
        root.Transform.Position = new Vector3(0, 0, -11f);
        var unit = root.AddComponent<UnitPlayer>();
        unit.Owner.Team = Team.Player;
        unit.Owner.IsHumanPlayer = true;
        var data = root.AddComponent<UnitPlayerDataHolder>();
        data.settings = new UnitPlayerSettings { Data = { MaxHealth = 1000 } };
        data.ConnectToActor();
        root.AddComponent<UnitPlayerHealth>().ConnectToActor();
        HitBody(root.Transform);
        root.AddComponent<UnitTargetable>().ConnectToActor();
        CharacterFactory.BuildPlayer(root.Transform);

        var gunObj = new SceneObject("Gun");
        gunObj.Transform.SetParent(root.Transform, false);
        gunObj.Transform.LocalPosition = new Vector3(0, 1.3f, 0.5f);
        var gun = gunObj.AddComponent<Gun>();
        gun.FirePivot = gunObj.Transform;
        gun.EffectPivot = gunObj.Transform;
        gun.Owner = unit.Owner;
        gun.Settings = new GunSettings { Name = "showcase-rifle", Data = new GunData { Cooldown = 0.4f, StartBulletsAmount = 1000, BulletsAmount = 1000, MaxAngleOffsetPerShot = 0f } };
        // Without gravity the shot flies straight. At speed 40 for 2 seconds it can cover 80
        // units, far more than the 11 between the player's circle and the boss.
        gun.CurrentBullet = new BulletSettings
        {
            Name = "showcase-shot", Prefab = Shot,
            Data = new BulletData { Damage = 15, AutoDestoryTimer = 2f, PhysicsData = new BulletPhysicsData { StartSpeed = 40f, Gravity = 0f } },
        };
        // Only the gun is set here. The gunner's Boss is assigned by the director at each spawn,
        // since a replaced boss is a new object.
        var gunner = root.AddComponent<ShowcaseGunner>();
        gunner.Gun = gun;
        return unit;
    }
}
