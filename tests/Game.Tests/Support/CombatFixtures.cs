/*
 * Builds the pieces of a fight in code, so that a test can set up shooting without a shipped
 * level. BulletKind wraps BulletTemplate, and the plain Gun builder and Arm fall back on GunKind
 * and BulletKind when they get no settings. Objects whose parts refer to each other start dormant,
 * receive their components and references, and wake only then. Gun does the waking itself, while
 * Arm and DormantMonster leave it to the caller, who may add more parts first. FlatNavMesh also
 * needs a current host, because it hands its mesh to that host's navigation system.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;
using Engine.Physics;

namespace Game.Tests;

/// <summary>Bullets, guns, walls, shooters and a flat navigation mesh built in code.</summary>
public static class CombatFixtures
{
    /// <summary>A bullet with a kinematic body, a small trigger sphere and a trigger relay.</summary>
    public static Template<Bullet> BulletTemplate(string name = "bullet", float radius = 0.1f, Action<Bullet>? extra = null)
        => new(name, () =>
        {
            var obj = new SceneObject(name);
            var body = obj.AddComponent<RigidBody>();
            var sphere = obj.AddComponent<SphereCollider>();
            sphere.Radius = radius;
            sphere.IsTrigger = true;
            var relay = obj.AddComponent<TriggerInformer>();
            var bullet = obj.AddComponent<Bullet>();
            bullet.Trigger = relay;
            bullet.RigBody = body;
            // Runs last, when the trigger and body are already set, so a caller's changes override
            // the defaults above.
            extra?.Invoke(bullet);
            return bullet;
        });

    /// <summary>
    /// The name goes to both the settings and the template; the bullet keeps the template's default
    /// radius of 0.1.
    /// </summary>
    public static BulletSettings BulletKind(float speed = 10f, float gravity = 0f, int damage = 10, string name = "bullet")
        => new()
        {
            Name = name,
            Prefab = BulletTemplate(name),
            Data = new BulletData { Damage = damage, PhysicsData = new BulletPhysicsData { StartSpeed = speed, Gravity = gravity } },
        };

    /// <summary>
    /// The bullets argument fills both the start amount and the current amount, so the gun begins
    /// full: 10 of 10 by default.
    /// </summary>
    public static GunSettings GunKind(float cooldown = 0.2f, int bullets = 10, int perShot = 1, bool infinite = true, float reload = 0f, float spread = 5f)
        => new()
        {
            Data = new GunData
            {
                Cooldown = cooldown, StartBulletsAmount = bullets, BulletsAmount = bullets, BulletsPerShot = perShot,
                InfiniteAmmo = infinite, ReloadDuration = reload, MaxAngleOffsetPerShot = spread,
            },
        };

    /// <summary>A gun with a fire pivot and a muzzle, built dormant and woken, so it starts with its settings.</summary>
    public static T Gun<T>(GunSettings? settings, BulletSettings? bullet, SceneObject? parent = null, Vector3 position = default) where T : Gun, new()
    {
        var obj = LevelFixtures.Dormant("gun");
        // With false the local pose is kept under the parent, so position is an offset from the
        // parent, or a world position when there is none.
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        var fire = LevelFixtures.Child(obj, "fire pivot");
        var muzzle = LevelFixtures.Child(obj, "muzzle");
        var gun = obj.AddComponent<T>();
        gun.FirePivot = fire.Transform;
        gun.EffectPivot = muzzle.Transform;
        gun.Settings = settings;
        gun.CurrentBullet = bullet;
        // Waking comes last because the gun must find its pivots, settings and bullet in place
        // when it starts.
        obj.SetActive(true);
        return gun;
    }

    /// <summary>
    /// Nulls are replaced by defaults here only; the generic builder passes them on, so call that
    /// one for a gun without settings or bullet.
    /// </summary>
    public static Gun Gun(GunSettings? settings = null, BulletSettings? bullet = null, SceneObject? parent = null)
        => Gun<Gun>(settings ?? GunKind(), bullet ?? BulletKind(), parent);

    /// <summary>A solid box with no body: a wall.</summary>
    public static BoxCollider Wall(Vector3 position, Vector3 size, string layer = "")
    {
        var obj = new SceneObject("wall");
        obj.Transform.Position = position;
        // An empty name skips the lookup and leaves the object on the layer it was created with.
        if (layer.Length > 0) obj.Layer = Layers.NameToLayer(layer);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A flat square of navigation mesh centred on the origin.</summary>
    public static NavMesh FlatNavMesh(float half = 20f)
    {
        var b = new NavMeshBuilder();
        // The half size runs both ways from the origin, so 20 gives a 40 by 40 square. The corners
        // are ordered so that the cross product of the first two edges points up.
        b.AddPolygon(new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half));
        var mesh = b.Build("flat");
        EngineHost.Current!.GetModule<NavigationSystem>().Add(mesh);
        return mesh;
    }

    /// <summary>Gives a unit a target finder and a gun handler holding a fresh gun; the unit must be dormant.</summary>
    public static Gun Arm(SceneObject unitRoot, GunSettings? settings = null, BulletSettings? bullet = null, float range = 20f)
    {
        unitRoot.AddComponent<UnitTargetFinder>().Range = range;
        var gunObj = LevelFixtures.Child(unitRoot, "gun");
        gunObj.Transform.LocalPosition = new Vector3(0, 1, 0);
        var fire = LevelFixtures.Child(gunObj, "fire pivot");
        var gun = gunObj.AddComponent<Gun>();
        gun.FirePivot = fire.Transform;
        // One pivot serves as both fire point and effect point here, unlike in Gun, which makes a
        // separate muzzle.
        gun.EffectPivot = fire.Transform;
        gun.Settings = settings ?? GunKind();
        gun.CurrentBullet = bullet ?? BulletKind();
        unitRoot.AddComponent<UnitGunHandler>().Gun = gun;
        return gun;
    }

    /// <summary>A monster with health, a targetable body and a bullet receiver, dormant for more parts.</summary>
    public static SceneObject DormantMonster(string name, Vector3 position, int health = 100)
    {
        var root = LevelFixtures.Dormant(name);
        root.Transform.Position = position;
        var unit = root.AddComponent<UnitMonster>();
        unit.Owner.Team = Team.Monsters;
        root.AddComponent<UnitHealth>().MaxHealth = health;
        root.AddComponent<UnitTargetable>();
        var body = LevelFixtures.Child(root, "body");
        // Raised by 1 with a radius of 0.5, the body spans heights 0.5 to 1.5, level with the gun
        // that Arm hangs at height 1.
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var c = body.AddComponent<SphereCollider>();
        c.Radius = 0.5f;
        c.IsTrigger = true;
        body.AddComponent<UnitBulletTrigger>();
        return root;
    }

    /// <summary>The player with a targetable body; respawned.</summary>
    public static UnitPlayer TargetPlayer(Vector3 position, int health = 1000)
    {
        var player = LevelFixtures.Player(health);
        // The player is already awake with its body built, so the targetable arrives late and is
        // told by hand to collect its parts.
        player.SceneObject.AddComponent<UnitTargetable>().CollectDamagables();
        player.Transform.Position = position;
        player.Respawn();
        return player;
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each axis, and a distance equal to it
    /// passes.
    /// </summary>
    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
