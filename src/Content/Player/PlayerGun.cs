/*
 * Holds the player's rifle as shared static data: a bullet template, a gun template and the
 * settings for each. A template's factory assembles a scene object, adds its components and wires
 * their references to one another. A built gun carries Settings, whose Prefab leads back to
 * GunTemplate, and Bullet, whose Prefab leads to BulletTemplate. Register adds both templates to
 * the host.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Player;

/// <summary>The player's rifle: a quick, straight-shooting gun that never runs dry, and its bullet.</summary>
public static class PlayerGun
{
    public const string GunName = "guns/player-rifle";
    public const string BulletName = "bullets/player-rifle";

    static readonly Material BulletMaterial = new(Color.FromHex(0xFFD34A), "Player bullet");
    static readonly Mesh BulletMesh = Meshes.Sphere(0.08f, 1);

    public static readonly Template<Bullet> BulletTemplate = new(BulletName, () =>
    {
        var obj = new SceneObject("Player bullet");
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.12f;
        sphere.IsTrigger = true;
        var relay = obj.AddComponent<TriggerInformer>();
        var bullet = obj.AddComponent<Bullet>();
        bullet.Trigger = relay;
        bullet.RigBody = body;
        var view = new SceneObject("View");
        view.Transform.SetParent(obj.Transform, false);
        // Stretches only the child that is drawn; the trigger sphere on the root keeps its 0.12
        // radius.
        view.Transform.LocalScale = new Vector3(0.6f, 0.6f, 2.2f);
        view.AddComponent<MeshRenderer>().Set(BulletMesh, BulletMaterial);
        bullet.View = view.Transform;
        return bullet;
    });

    /// <summary>
    /// Must stay below BulletTemplate: static fields initialize in textual order, so Prefab would
    /// otherwise take null.
    /// </summary>
    public static readonly BulletSettings Bullet = new()
    {
        Name = BulletName,
        Prefab = BulletTemplate,
        Data = new BulletData
        {
            Damage = 10,
            AutoDestoryTimer = 2f,
            PhysicsData = new BulletPhysicsData { StartSpeed = 45f, Gravity = 0f },
        },
    };

    /// <summary>
    /// The shake's 0.12 cooldown is shorter than the gun's 0.15, so at full fire rate it has run
    /// out before the next shot.
    /// </summary>
    public static readonly GunSettings Settings = new()
    {
        Name = GunName,
        Data = new GunData
        {
            Cooldown = 0.15f,
            StartBulletsAmount = 30,
            BulletsAmount = 30,
            BulletsPerShot = 1,
            MaxAngleOffsetPerShot = 2f,
            InfiniteAmmo = true,
            ReloadDuration = 1.2f,
        },
        ShootShake = new CameraShakeData
        {
            Cooldown = 0.12f,
            PositionShake = new CameraShakeData.ShakeClip { Duration = 0.12f, Strength = new Vector3(0.06f, 0.06f, 0f), Vibrato = 12 },
            RotationShake = new CameraShakeData.ShakeClip { Duration = 0.12f, Strength = new Vector3(0.4f, 0.4f, 0f), Vibrato = 10 },
        },
    };

    /// <summary>The gun itself is invisible: the model's hand already holds the rifle's mesh.</summary>
    public static readonly Template<Gun> GunTemplate = new(GunName, () =>
    {
        var obj = new SceneObject("Player rifle");
        var gun = obj.AddComponent<Gun>();
        var fire = new SceneObject("Fire pivot");
        fire.Transform.SetParent(obj.Transform, false);
        // Shots and effects share this one pivot, so moving it shifts both.
        fire.Transform.LocalPosition = new Vector3(0f, 0f, 0.55f);
        gun.FirePivot = fire.Transform;
        gun.EffectPivot = fire.Transform;
        gun.CurrentBullet = Bullet;
        gun.Settings = Settings;
        return gun;
    });

    /// <summary>
    /// Runs after the field initializers, when both objects exist. Settings is declared above
    /// GunTemplate, so setting Prefab in its own initializer would have stored null.
    /// </summary>
    static PlayerGun() => Settings.Prefab = GunTemplate;

    public static void Register(EngineHost host)
    {
        host.Templates.Add(GunTemplate);
        host.Templates.Add(BulletTemplate);
    }
}
