using Content.Pickups;
using DorivIriver.Korvath;
using Engine.Physics;

namespace Content.Abilities;

/// <summary>
/// Gives a player template its abilities and collectors: the grenade launcher above the shoulder, the thunder charge
/// with its gun and trail, the pickup collector and the parkour-zone marker on the hit box, and the ammunition labels.
/// Call while the template is being built (the player's tree still dormant), after its shooting and parkour player.
/// </summary>
public static class PlayerAbilities
{
    /// <summary>Where grenades leave from: above and in front of the head, clear of the player's own hit box.</summary>
    public static readonly Vector3 GrenadeLaunchPoint = new(0.25f, 2.3f, 0.8f);

    /// <summary>
    /// A template of the same name that builds <paramref name="player"/> and equips it: register it after the player's
    /// own to replace it, or call <see cref="Equip(UnitPlayer, SceneObject)"/> from the player's factory instead.
    /// </summary>
    public static Template<UnitPlayer> Equipped(Template<UnitPlayer> player) => new(player.Name, () =>
    {
        // Built inside this build, the player stays dormant until the whole tree is equipped.
        var unit = player.Instantiate();
        Equip(unit, FindHitBox(unit)
            ?? throw new InvalidOperationException($"Template '{player.Name}' has no hit box: a solid collider with a bullet receiver."));
        return unit;
    });

    /// <summary>The player's hit box: the object of its first solid collider that takes bullets.</summary>
    public static SceneObject? FindHitBox(UnitPlayer unit)
    {
        foreach (var c in unit.SceneObject.GetComponentsInChildren<Collider>(true))
            if (!c.IsTrigger && c.SceneObject.GetComponent<UnitBulletTrigger>() != null) return c.SceneObject;
        return null;
    }

    public static void Equip(UnitPlayer unit, SceneObject hitBox)
    {
        var root = unit.SceneObject;

        var launcher = AbilityContent.Child(root, "Grenade launcher");
        launcher.Transform.LocalPosition = GrenadeLaunchPoint;
        var pivot = AbilityContent.Child(launcher, "Fire pivot");
        var gun = launcher.AddComponent<Gun>();
        gun.FirePivot = pivot.Transform;
        gun.EffectPivot = pivot.Transform;
        gun.Settings = AbilityContent.GrenadeGun;
        gun.CurrentBullet = AbilityContent.Grenade;
        gun.CurrentBulletCount = gun.StartBulletCount;
        var throwing = root.AddComponent<UnitPlayerGrenadeThrowing>();
        throwing.GrenadeGun = gun;
        throwing.ConnectToActor();

        var thunder = root.AddComponent<UnitPlayerThunderAbility>();
        thunder.Settings = AbilityContent.Thunder;
        thunder.ThunderGun = AbilityContent.ThunderGun;
        thunder.BulletSpeedMultiplier = AbilityContent.ThunderBulletSpeed;
        thunder.TrailPrefab = AbilityContent.ThunderTrail;
        thunder.ConnectToActor();

        var collector = hitBox.AddComponent<UnitPlayerPickupTrigger>();
        collector.Stickman = unit;
        hitBox.AddComponent<UnitPlayerParkourZoneTrigger>().ConnectToActor();
        if (unit.GetComponent<UnitPlayerParkour>() == null) root.AddComponent<UnitPlayerParkour>().ConnectToActor();

        var labelPivot = AbilityContent.Child(root, "Pickup label pivot");
        labelPivot.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var hud = root.AddComponent<UnitPlayerBulletPickupHUD>();
        hud.HitPrefab = PickupContent.AmmoLabel;
        hud.SpawnPivot = labelPivot.Transform;
        hud.StickmanPickuper = collector;
        hud.TextColor = PickupContent.AmmoColor;
    }
}
