using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Player;

/// <summary>
/// The player character: a capsule body with the unit and all its behaviours. Its model runs a small controller
/// built here, whose run clip carries the root motion that moves the player along the zone.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>The name level files use for the player.</summary>
    public const string Name = "units/player";

    /// <summary>Running speed of the run clip's root motion at a run speed of 1, units per second.</summary>
    public const float RunClipSpeed = 6f;

    public static readonly UnitPlayerSettings Settings = new() { Data = { MaxHealth = 1000, RunSpeedMultiplier = 1f } };

    public static readonly Template<UnitPlayer> Template = new(Name, Build);

    public static void Register(EngineHost host) => host.Templates.Add(Template);

    static readonly Color BodyColour = Color.FromHex(0x2F7BD8);
    static readonly Color HeadColour = Color.FromHex(0xF2C9A0);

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
        root.AddComponent<UnitPlayerAnimation>().ConnectToActor();
        var movement = root.AddComponent<UnitPlayerMovement>();
        movement.RotationLerpSpeed = 10f;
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
        hitBox.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var capsule = hitBox.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        hitBox.AddComponent<UnitBulletTrigger>().Unit = unit;
        hitBox.AddComponent<UnitPlayerWakeUpTrigger>().ConnectToActor();
        hitBox.AddComponent<UnitPlayerTurretTrigger>().ConnectToActor();

        BuildModel(root);
        return unit;
    }

    /// <summary>The drawn character under its animator; the hit box stays still while the model bobs.</summary>
    static void BuildModel(SceneObject root)
    {
        var model = Child(root, "Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller;
        model.AddComponent<HumanoidPlayerAnimation>().anim = animator;

        var body = Child(model, "Body");
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<MeshRenderer>().Set(Meshes.Capsule(0.4f, 2f, 12, 3), new Material(BodyColour, "Player body"));
        var head = Child(body, "Visor");
        head.Transform.LocalPosition = new Vector3(0f, 0.55f, 0.3f);
        head.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(0.5f, 0.18f, 0.2f)), new Material(HeadColour, "Player visor"));
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    static AnimatorController? controller;

    /// <summary>
    /// Idle, run (with root motion, sped up by "RunSpeed"), death and victory on the base layer, plus the two
    /// upper layers the animation facade drives; every parameter name the facade uses exists.
    /// </summary>
    public static AnimatorController Controller => controller ??= BuildController();

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("Player");
        c.AddBool("Running");
        c.AddBool("Shooting");
        c.AddFloat("RunSpeed", 1f);
        c.AddTrigger("Death");
        c.AddTrigger("Victory");
        c.AddTrigger("Hit");
        c.AddFloat("VelocityX");
        c.AddFloat("VelocityY");
        c.AddBool("IsMovingRight");
        c.AddTrigger("Throw");
        c.AddTrigger("Parkour");
        c.AddInt("ParkourTrick");
        c.AddBool("ParkourStateFlag");

        var idleClip = new AnimationClip("Idle", 1.6f, loop: true)
            .SetPosition("Body", Interpolation.Linear, (0f, new Vector3(0, 1f, 0)), (0.8f, new Vector3(0, 0.96f, 0)), (1.6f, new Vector3(0, 1f, 0)));
        var runClip = new AnimationClip("Run", 0.5f, loop: true)
            .SetPosition("Body", Interpolation.Linear, (0f, new Vector3(0, 1f, 0)), (0.25f, new Vector3(0, 1.12f, 0)), (0.5f, new Vector3(0, 1f, 0)))
            .SetRotationEuler("Body", Interpolation.Linear, (0f, new Vector3(12f, 0, 0)), (0.5f, new Vector3(12f, 0, 0)))
            .SetRootMotion(new Vector3(0f, 0f, RunClipSpeed));
        var deathClip = new AnimationClip("Death", 0.6f)
            .SetRotationEuler("Body", Interpolation.Linear, (0f, Vector3.Zero), (0.6f, new Vector3(-90f, 0, 0)))
            .SetPosition("Body", Interpolation.Linear, (0f, new Vector3(0, 1f, 0)), (0.6f, new Vector3(0, 0.4f, 0)));
        var victoryClip = new AnimationClip("Victory", 0.8f, loop: true)
            .SetPosition("Body", Interpolation.Linear, (0f, new Vector3(0, 1f, 0)), (0.4f, new Vector3(0, 1.5f, 0)), (0.8f, new Vector3(0, 1f, 0)));

        var idle = c.AddState("Idle", idleClip);
        var run = c.AddState("Run", runClip).WithSpeed(1f, "RunSpeed");
        var death = c.AddState("Death", deathClip);
        var victory = c.AddState("Victory", victoryClip);
        idle.AddTransition(run).If("Running").WithDuration(0.1f);
        run.AddTransition(idle).IfNot("Running").WithDuration(0.15f);
        c.BaseLayer.StateMachine.AddAnyStateTransition(death).If("Death").WithDuration(0.1f);
        c.BaseLayer.StateMachine.AddAnyStateTransition(victory).If("Victory").WithDuration(0.2f);

        // Shooting while running, and throwing: empty for this body, weighted by the shooting and the grenade.
        c.AddLayer("ShootRun").AddState("Idle");
        c.AddLayer("Throw").AddState("Idle");
        return c;
    }
}
