/*
 * Builds players and monsters in code for the ability tests. The rig's constructor creates the
 * host, puts the player together while its object is dormant, then wakes it and respawns it, so
 * components find their settings and references in place when they start. The static builders
 * follow the same order but create no host, so the caller must have one running. Shots are
 * observed from outside: grenade shots by their game time, rifle shots without real bullets.
 */
using Content.Abilities;
using Content.Characters;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>
/// A player with the real player model (its throw clip and parkour sub-state), a rifle with automatic fire, a grenade
/// gun, the thunder ability, the parkour player, and a body collider carrying the pickup collector and the zone marker.
/// </summary>
public sealed class AbilityRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly UnitPlayer Player;
    public readonly HumanoidPlayerAnimation Anim;
    public readonly Gun Rifle;
    public readonly GunSettings RifleKind;
    public readonly Gun GrenadeGun;
    public readonly UnitPlayerGunShooting Shooting;
    public readonly UnitPlayerGrenadeThrowing Throwing;
    public readonly UnitPlayerThunderAbility Thunder;
    public readonly UnitPlayerParkour Parkour;
    public readonly UnitPlayerPickupTrigger Collector;
    public readonly SphereCollider Body;
    /// <summary>
    /// A field initialiser, so it is ready before the constructor hands it to the thunder ability.
    /// </summary>
    public readonly GunSettings ThunderGun = GunKind(cooldown: 0.05f, bullets: 30);
    /// <summary>
    /// Game time of each grenade shot, filled by the gun's fired event; tests can read both the
    /// count and the spacing.
    /// </summary>
    public readonly List<float> GrenadeShots = new();

    public AbilityRig(int health = 1000, GunSettings? rifle = null, BulletSettings? grenade = null, Vector3 position = default)
    {
        Host = EngineHost.CreateHeadless();
        // Stays dormant until the end of the constructor. Waking it earlier would start components
        // before their settings, guns and animation are assigned.
        var root = LevelFixtures.Dormant("player");
        root.Transform.Position = position;
        Player = root.AddComponent<UnitPlayer>();
        Player.Owner.Team = Team.Player;
        Player.Owner.IsHumanPlayer = true;
        root.AddComponent<UnitPlayerDataHolder>().settings = new UnitPlayerSettings { Data = { MaxHealth = health } };
        root.AddComponent<UnitPlayerHealth>();
        root.AddComponent<UnitPlayerMovement>();
        // The default magazine is finite, 10 bullets, so tests can run it empty; pass another kind
        // for other limits.
        RifleKind = rifle ?? GunKind(cooldown: 0.2f, bullets: 10, infinite: false);
        Rifle = Arm(root, RifleKind, range: 40f);
        Rifle.CurrentBullet = null; // shots are counted, no bullets needed
        Shooting = root.AddComponent<UnitPlayerGunShooting>();
        Shooting.Aimer = root.AddComponent<GunAimer>();
        Shooting.ObstaclesCheck = false;

        Anim = CharacterFactory.BuildPlayer(root.Transform);
        root.AddComponent<UnitPlayerAnimation>().Anim = Anim;
        Parkour = root.AddComponent<UnitPlayerParkour>();

        // The spread is zero so that the throw direction is repeatable. Damage, speed and gravity
        // come from the default grenade unless the test passes its own.
        GrenadeGun = Gun<Gun>(GunKind(cooldown: 0.05f, bullets: 1, spread: 0f), grenade ?? BulletKind(speed: 15f, gravity: 10f, damage: 30, name: "grenade"),
            root, new Vector3(0f, 2.3f, 0.8f));
        GrenadeGun.OnFired += () => GrenadeShots.Add(Time.GameTime);
        Throwing = root.AddComponent<UnitPlayerGrenadeThrowing>();
        Throwing.GrenadeGun = GrenadeGun;

        Thunder = root.AddComponent<UnitPlayerThunderAbility>();
        Thunder.ThunderGun = ThunderGun;
        Thunder.BulletSpeedMultiplier = 2f;
        Thunder.TrailPrefab = TrailTemplate;

        // The body is a child one unit up, with a trigger sphere of radius 0.5 reaching from 0.5
        // to 1.5 above the player's origin. The pickup collector and the zone trigger sit on the
        // same object as this collider.
        var body = LevelFixtures.Child(root, "body");
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Body = body.AddComponent<SphereCollider>();
        Body.Radius = 0.5f;
        Body.IsTrigger = true;
        Collector = body.AddComponent<UnitPlayerPickupTrigger>();
        Collector.Stickman = Player;
        body.AddComponent<UnitPlayerParkourZoneTrigger>();

        root.SetActive(true);
        // Respawn comes after waking, so that the components are active when the unit comes to
        // life.
        Player.Respawn();
    }

    public static readonly Template<UniversalTrail> TrailTemplate = new("test trail", () =>
    {
        var obj = new SceneObject("trail");
        // Emission starts off, so a new trail draws nothing until something turns it on.
        obj.AddComponent<TrailRenderer>().Emitting = false;
        return obj.AddComponent<UniversalTrail>();
    });

    /// <summary>A living monster whose target part is its body, one unit up.</summary>
    public static UnitMonster Monster(Vector3 position, int health = 100)
    {
        // The object arrives dormant and must be woken before the respawn, as with the player.
        var root = DormantMonster("monster", position, health);
        root.SetActive(true);
        var unit = root.GetComponent<UnitMonster>()!;
        unit.Respawn();
        return unit;
    }

    /// <summary>The player as its template builds it (kinematic body, solid hit box) with the abilities' own equipment; respawned.</summary>
    public static UnitPlayer EquippedPlayer()
    {
        // Uses default player settings, unlike the rig with its 1000 health, and leaves the
        // equipment to the abilities' own setup call.
        var root = LevelFixtures.Dormant("player");
        var player = root.AddComponent<UnitPlayer>();
        player.Owner.Team = Team.Player;
        var body = root.AddComponent<RigidBody>();
        // Kinematic and without gravity, so the physics step does not push the player or let it
        // fall.
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddComponent<UnitPlayerDataHolder>().settings = new UnitPlayerSettings();
        root.AddComponent<UnitPlayerHealth>();
        Arm(root, GunKind(), range: 30f).CurrentBullet = null;
        root.AddComponent<UnitPlayerGunShooting>().ObstaclesCheck = false;
        root.AddComponent<UnitPlayerAnimation>().Anim = CharacterFactory.BuildPlayer(root.Transform);
        root.AddComponent<UnitPlayerParkour>();
        var hitBox = LevelFixtures.Child(root, "hit box");
        hitBox.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var capsule = hitBox.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        hitBox.AddComponent<UnitBulletTrigger>();
        // Runs after the player's other parts and the hit box exist, because it is given both, and
        // before waking, so the added equipment starts together with the rest.
        PlayerAbilities.Equip(player, hitBox);
        root.SetActive(true);
        player.Respawn();
        return player;
    }

    public void Dispose() => Host.Dispose();
}
