using DorivIriver.Core;
using DorivIriver.Korvath;
using Content.Characters;
using Content.Combat;
using Engine.Navigation;
using Engine.Physics;

namespace Content.Player;

/// <summary>
/// The player character: the player's rig with the unit and all its behaviours, and the rifle in its hand.
/// The rig's run clip carries the root motion that moves the player along the zone.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>The name level files use for the player.</summary>
    public const string Name = "units/player";

    /// <summary>Running speed of the run clip's root motion at a run speed of 1, units per second.</summary>
    public static float RunClipSpeed => HumanoidBuild.Player.RunSpeed;

    public static readonly UnitPlayerSettings Settings = new() { Data = { MaxHealth = 1000, RunSpeedMultiplier = 1f } };

    public static readonly Template<UnitPlayer> Template = new(Name, Build);

    /// <summary>The gun the player carries: the combat content's rifle settings, by file name.</summary>
    public const string GunSettingsName = "rifle";

    /// <summary>Registers the player under <see cref="Name"/>. Its rifle comes from the combat content, registered before a level is built.</summary>
    public static void Register(EngineHost host) => host.Templates.Add(Template);

    static UnitPlayer Build()
    {
        var root = new SceneObject("Player");
        var unit = root.AddComponent<UnitPlayer>();
        unit.Owner.Team = Team.Player;
        unit.Owner.IsHumanPlayer = true;
        // Moved by its movement, never pushed: triggers and bullets still see it.
        var rigidBody = root.AddComponent<RigidBody>();
        rigidBody.IsKinematic = true;
        rigidBody.UseGravity = false;

        // Observers in the order they hear the lifecycle: the record before those that read it.
        var data = root.AddComponent<UnitPlayerDataHolder>();
        data.settings = Settings;
        data.ConnectToActor();
        root.AddComponent<UnitPlayerHealth>().ConnectToActor();
        var movement = root.AddComponent<UnitPlayerMovement>();
        movement.RotationLerpSpeed = 10f;
        // The agent keeps the player on the navigation mesh's map (monsters path to it); it never steers.
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.UpdateRotation = false;
        // the player goes where the finger says; monsters keep clear of it
        agent.Avoidance = NavAvoidance.ObstacleOnly;
        movement.Agent = agent;
        movement.ConnectToActor();
        root.AddComponent<UnitPlayerJoystickController>().ConnectToActor();
        var finder = root.AddComponent<UnitPlayerTargetFinder>();
        finder.Range = 22f;
        finder.TargetOnlyVisible = true;
        finder.ConnectToActor();
        root.AddComponent<UnitTargetable>().ConnectToActor();
        root.AddComponent<UnitMeleeTrigger>().ConnectToActor();
        root.AddComponent<UnitPlayerFollowTarget>().Stickman = unit;

        // The hit box: what wake-up zones, checkpoints, turrets and bullets touch; also the monsters' aim point.
        var hitBox = Child(root, "Hit box");
        // On the player's layer once the combat content has named it: monsters' casts and bullets sort by it.
        int layer = Layers.NameToLayer("Player");
        if (layer >= 0)
        {
            root.Layer = layer;
            hitBox.Layer = layer;
        }
        hitBox.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var capsule = hitBox.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        hitBox.AddComponent<UnitBulletTrigger>().Unit = unit;
        // the boss's beams and void zones hurt the player through these
        hitBox.AddComponent<UnitLaserTrigger>().Unit = unit;
        hitBox.AddComponent<UnitVoidZoneTrigger>().Unit = unit;
        hitBox.AddComponent<UnitPlayerWakeUpTrigger>().ConnectToActor();
        hitBox.AddComponent<UnitPlayerTurretTrigger>().ConnectToActor();

        var model = CharacterFactory.BuildPlayer(root.Transform);
        root.AddComponent<Engine.Rendering.BlobShadow>().Radius = 0.55f;
        var animation = root.AddComponent<UnitPlayerAnimation>();
        animation.Anim = model;
        animation.ConnectToActor();
        BuildWeapons(root, model.GetComponent<HumanoidRig>()!, hitBox.GetComponent<CapsuleCollider>()!);
        // grenades, thunder, parkour and the pickup collector
        Abilities.PlayerAbilities.Equip(unit, hitBox);
        Feel.FeelContent.AddBlink(unit, model.Transform);
        // the reload bar over the head (its health bar is on the screen)
        UI.UnitHudTemplates.AddTo(unit);
        return unit;
    }

    /// <summary>The rifle in the model's hand, the automatic fire at the nearest target and the crosshair fire.</summary>
    static void BuildWeapons(SceneObject root, HumanoidRig rig, Collider hitBox)
    {
        var handler = root.AddComponent<UnitPlayerGunHandler>();
        handler.RotatePivot = rig.GunSocket;
        if (CombatContent.Guns.TryGetValue(GunSettingsName, out var rifle)) handler.CurrentGunInfo = rifle;
        else Log.Warning($"Player: the gun settings \"{GunSettingsName}\" are not registered (the combat content registers them); the player carries no gun.");
        handler.ConnectToActor();

        var aimer = root.AddComponent<GunAimer>();
        aimer.RotatePivot = rig.GunSocket;
        aimer.AimSmoothSpeed = 14f;
        aimer.ResetPivotOnStop = true;
        var shooting = root.AddComponent<UnitPlayerGunShooting>();
        shooting.Aimer = aimer;
        shooting.CanFireInMoving = false;
        // Only walls right in front of the muzzle stop the fire.
        shooting.ObstaclesRaycaster.Layers = new[] { CombatContent.Obstacles };
        shooting.ObstaclesRaycaster.MaxDistance = 2f;
        shooting.ObstaclesRaycaster.IgnoreColliders = new[] { hitBox };
        shooting.ConnectToActor();

        var manualAimer = root.AddComponent<GunManualAimer>();
        manualAimer.RotatePivot = rig.GunSocket;
        manualAimer.AimScreenSpeed = 1.4f;
        manualAimer.ResetPivotOnStop = true;
        manualAimer.TargetCaster.IgnoreColliders = new[] { hitBox };
        var manual = root.AddComponent<UnitPlayerManualGunShooting>();
        manual.Aimer = manualAimer;
        manual.ConnectToActor();
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
