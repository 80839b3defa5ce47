using Content.Audio;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Abilities;

/// <summary>
/// The player's ability content: the grenade launcher with its ballistic grenade and blast, the thunder gun with its
/// bullet and trail, and the thunder charge's settings.
/// </summary>
public static class AbilityContent
{
    public const string GrenadeName = "bullets/grenade";
    public const string GrenadeBlastName = "effects/grenade-blast";
    public const string ThunderBulletName = "bullets/thunder";
    public const string ThunderTrailName = "effects/thunder-trail";

    static readonly Color GrenadeColor = new(0.25f, 0.45f, 0.2f);
    static readonly Color BlastColor = new(1f, 0.62f, 0.15f);
    public static readonly Color ThunderColor = new(0.35f, 0.85f, 1f);

    static readonly Material grenadeMaterial = new(GrenadeColor, "Grenade");
    static readonly Material grenadeBandMaterial = new(new Color(0.9f, 0.75f, 0.2f), "Grenade band");
    static readonly Material thunderMaterial = new(ThunderColor, "Thunder bolt", Shader.Unlit);
    // one mesh for every shot of a kind, uploaded once
    static readonly Mesh grenadeMesh = Meshes.Sphere(0.16f);
    static readonly Mesh grenadeBandMesh = Meshes.Cylinder(0.165f, 0.06f, 12);
    static readonly Mesh thunderMesh = Meshes.Box(new Vector3(0.08f, 0.08f, 0.7f));
    static readonly Material blastMaterial = new(BlastColor, "Grenade blast", Shader.Unlit) { Transparent = true };
    static readonly Material sparkMaterial = new(ThunderColor, "Thunder spark", Shader.Unlit) { Transparent = true };

    public static readonly Template<ParticleEffect> GrenadeBlast = new(GrenadeBlastName, () =>
    {
        var obj = new SceneObject("Grenade blast");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 40));
        ps.Shape = ParticleShape.Sphere;
        ps.StartLifetimeMin = 0.35f;
        ps.StartLifetimeMax = 0.7f;
        ps.StartSpeedMin = 3f;
        ps.StartSpeedMax = 7f;
        ps.StartSizeMin = 0.35f;
        ps.StartSizeMax = 0.7f;
        ps.EndSizeMultiplier = 2f;
        ps.StartColor = BlastColor;
        ps.EndColor = new Color(0.35f, 0.3f, 0.28f, 0f);
        ps.Material = blastMaterial;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Particles = ps;
        return effect;
    }) { Recycles = true };

    /// <summary>The grenade: a spinning ball on a ballistic arc that bursts on any contact.</summary>
    public static readonly Template<Bullet> GrenadeTemplate = new(GrenadeName, () =>
    {
        var bullet = BulletBody("Grenade", 0.18f);
        var view = Child(bullet.SceneObject, "View");
        view.AddComponent<MeshRenderer>().Set(grenadeMesh, grenadeMaterial);
        var band = Child(view, "Band");
        band.AddComponent<MeshRenderer>().Set(grenadeBandMesh, grenadeBandMaterial);
        bullet.View = view.Transform;
        var vfx = bullet.SceneObject.AddComponent<BulletVFX>();
        vfx.DestroyPrefab = GrenadeBlast;
        vfx.DestroySound = GameSounds.Explosion;
        vfx.ConnectToActor();
        return bullet;
    }) { Recycles = true };

    public static readonly BulletSettings Grenade = new()
    {
        Name = "grenade",
        Prefab = GrenadeTemplate,
        Data = new BulletData
        {
            // the splash reaches every armour part in its radius: kept modest so one grenade is a big hit, not the fight
            Damage = 30,
            Splash = true,
            SplashRadius = 2.2f,
            AutoDestoryTimer = 6f,
            RotationSpeed = new Vector3(540f, 0f, 270f),
            PhysicsData = new BulletPhysicsData { StartSpeed = 20f, Gravity = 15f },
        },
    };

    /// <summary>The launcher: one grenade at a time, always ready again after its cooldown.</summary>
    public static readonly GunSettings GrenadeGun = new()
    {
        Name = "grenade launcher",
        Data = new GunData
        {
            Cooldown = 0.25f, StartBulletsAmount = 1, BulletsAmount = 1, BulletsPerShot = 1,
            MaxAngleOffsetPerShot = 0f, InfiniteAmmo = true, ReloadDuration = 0f,
        },
    };

    /// <summary>The thunder bolt: a fast straight streak.</summary>
    public static readonly Template<Bullet> ThunderBulletTemplate = new(ThunderBulletName, () =>
    {
        var bullet = BulletBody("Thunder bolt", 0.15f);
        var view = Child(bullet.SceneObject, "View");
        view.AddComponent<MeshRenderer>().Set(thunderMesh, thunderMaterial);
        bullet.View = view.Transform;
        return bullet;
    }) { Recycles = true };

    public static readonly BulletSettings ThunderBullet = new()
    {
        Name = "thunder",
        Prefab = ThunderBulletTemplate,
        Data = new BulletData
        {
            Damage = 25,
            AutoDestoryTimer = 2f,
            PhysicsData = new BulletPhysicsData { StartSpeed = 30f, Gravity = 0f },
        },
    };

    /// <summary>The gun's settings while thunder runs: fast double shots that never run dry.</summary>
    public static readonly GunSettings ThunderGun = new()
    {
        Name = "thunder",
        Data = new GunData
        {
            Cooldown = 0.09f, StartBulletsAmount = 40, BulletsAmount = 40, BulletsPerShot = 2,
            MaxAngleOffsetPerShot = 4f, InfiniteAmmo = true, ReloadDuration = 0f,
        },
    };

    public static readonly UnitPlayerThunderSettings Thunder = new() { Name = "thunder", Duration = 5f, SpeedMultiplier = 1.5f };

    /// <summary>Bullet speed factor of the player's gun while thunder runs.</summary>
    public const float ThunderBulletSpeed = 1.6f;

    /// <summary>The streak behind the running character and its sparks; both start switched off.</summary>
    public static readonly Template<UniversalTrail> ThunderTrail = new(ThunderTrailName, () =>
    {
        // The root sits at the character's feet (where the ability puts it); the streak runs at its waist.
        var obj = new SceneObject("Thunder trail");
        var streak = Child(obj, "Streak");
        streak.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var trail = streak.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        trail.Time = 0.45f;
        trail.StartWidth = 0.7f;
        trail.EndWidth = 0f;
        trail.StartColor = ThunderColor;
        trail.EndColor = ThunderColor.WithAlpha(0f);
        trail.MinVertexDistance = 0.15f;
        var sparks = Child(streak, "Sparks").AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.Looping = true;
        sparks.EmissionRate = 30f;
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.4f;
        sparks.StartLifetimeMin = 0.2f;
        sparks.StartLifetimeMax = 0.4f;
        sparks.StartSpeedMin = 0.5f;
        sparks.StartSpeedMax = 2f;
        sparks.StartSizeMin = 0.08f;
        sparks.StartSizeMax = 0.16f;
        sparks.StartColor = ThunderColor;
        sparks.EndColor = ThunderColor.WithAlpha(0f);
        sparks.Material = sparkMaterial;
        var universal = obj.AddComponent<UniversalTrail>();
        universal.Collect();
        return universal;
        // the ability keeps its trail for good; recycling lets a level have one waiting
    }) { Recycles = true };

    public static void Register(EngineHost host)
    {
        host.Templates.Add(GrenadeTemplate);
        host.Templates.Add(GrenadeBlast);
        host.Templates.Add(ThunderBulletTemplate);
        host.Templates.Add(ThunderTrail);
        ParkourContent.Register(host);
    }

    /// <summary>A bullet's root: kinematic body, trigger ball and trigger relay.</summary>
    static Bullet BulletBody(string name, float radius)
    {
        var obj = new SceneObject(name);
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var relay = obj.AddComponent<TriggerInformer>();
        var bullet = obj.AddComponent<Bullet>();
        bullet.Trigger = relay;
        bullet.RigBody = body;
        return bullet;
    }

    internal static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
