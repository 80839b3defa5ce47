/*
 * Builds a turret as nested objects, root, head, barrel and muzzle, and supplies the clips and
 * controller that move it. Build takes meshes baked on first use, hangs the parts together and
 * gives the root an Animator on one shared controller. The clips address head and barrel by their
 * path from the root, so the object names and the barrel's rest position must stay in step between
 * the clips and Build.
 */
using DorivIriver.Korvath;
using Engine.Animation;
using Engine.Rendering;

namespace Content.Characters;

/// <summary>A turret model: a base, a head that scans and a barrel that kicks while it shoots.</summary>
public static class TurretModel
{
    public const string HeadBone = "Head";
    public const string BarrelBone = "Head/Barrel";
    public const string MuzzleName = "Muzzle";

    /// <summary>
    /// Runs once, when Build first asks, and later turrets reuse the meshes. Each mesh has pieces
    /// in slots 0 and 1, so Combine gives it two submeshes and Build passes two materials in that
    /// order.
    /// </summary>
    static readonly Lazy<(Mesh baseMesh, Mesh head, Mesh barrel)> meshes = new(() =>
    {
        var box = Meshes.Box(1f);
        var cyl = Meshes.Cylinder(0.5f, 1f, 8);
        var baseMesh = MeshKit.Combine("Turret base",
            new MeshPiece(cyl, new Vector3(0, 0.25f, 0), Quaternion.Identity, new Vector3(1.1f, 0.5f, 1.1f)),
            new MeshPiece(cyl, new Vector3(0, 0.6f, 0), Quaternion.Identity, new Vector3(0.5f, 0.3f, 0.5f), 1));
        var head = MeshKit.Combine("Turret head",
            new MeshPiece(box, new Vector3(0, 0.2f, -0.05f), Quaternion.Identity, new Vector3(0.8f, 0.45f, 0.7f)),
            new MeshPiece(box, new Vector3(0, 0.25f, 0.3f), Quaternion.Identity, new Vector3(0.5f, 0.14f, 0.06f), 1));
        // The cylinders are scaled along their own Y before the 90-degree turn lays them along Z.
        // The tube, 0.7 long around z 0.35, spans 0 to 0.7, and the wider tip spans 0.67 to 0.77.
        var barrel = MeshKit.Combine("Turret barrel",
            new MeshPiece(cyl, new Vector3(0, 0, 0.35f), Quat.Euler(90f, 0, 0), new Vector3(0.14f, 0.7f, 0.14f)),
            new MeshPiece(cyl, new Vector3(0, 0, 0.72f), Quat.Euler(90f, 0, 0), new Vector3(0.2f, 0.1f, 0.2f), 1));
        return (baseMesh, head, barrel);
    });

    static readonly Lazy<(AnimationClip idle, AnimationClip shoot, AnimationClip recharge)> clips = new(() =>
    {
        // Position curves hold whole local positions, not offsets, so this must equal the barrel
        // position set in Build, or the barrel would jump when a clip starts.
        var barrelRest = new Vector3(0, 0.22f, 0.25f);
        // The keys at -1 and 6 lie outside the 4-second loop and carry the smooth curve through
        // the seam, where the yaw turns round at -25 degrees.
        var idle = new AnimationClip("Turret Idle", 4f, loop: true)
            .SetRotationEuler(HeadBone, Interpolation.Smooth, (-1f, new Vector3(0, 0, 0)), (0f, new Vector3(0, -25f, 0)), (2f, new Vector3(0, 25f, 0)), (4f, new Vector3(0, -25f, 0)), (6f, new Vector3(0, 25f, 0)));
        // The barrel's z drops from 0.25 to 0.07 in 0.04 seconds, then returns by the end of the
        // loop.
        var shoot = new AnimationClip("Turret Shoot", 0.25f, loop: true)
            .SetPosition(BarrelBone, Interpolation.Linear, (0f, barrelRest), (0.04f, barrelRest - new Vector3(0, 0, 0.18f)), (0.25f, barrelRest));
        var recharge = new AnimationClip("Turret Recharge", 2f, loop: true)
            .SetRotationEuler(HeadBone, Interpolation.Smooth, (0f, new Vector3(18f, 0, 0)), (1f, new Vector3(22f, 0, 0)), (2f, new Vector3(18f, 0, 0)))
            .SetPosition(BarrelBone, Interpolation.Linear, (0f, barrelRest - new Vector3(0, 0, 0.15f)), (2f, barrelRest - new Vector3(0, 0, 0.15f)));
        return (idle, shoot, recharge);
    });

    public static AnimationClip IdleClip => clips.Value.idle;
    public static AnimationClip ShootClip => clips.Value.shoot;
    public static AnimationClip RechargeClip => clips.Value.recharge;

    /// <summary>A new turret controller with the turret animation's parameter names.</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Turret");
        // IsReady starts true, so a fresh turret stays in Idle instead of leaving for Recharge.
        c.AddBool("IsShooting"); c.AddBool("IsReady", true); c.AddFloat("ShootSpeed", 1f);
        var idle = c.AddState("Idle", IdleClip);
        var shoot = c.AddState("Shooting", ShootClip).WithSpeed(1f, "ShootSpeed");
        var recharge = c.AddState("Recharge", RechargeClip);
        idle.AddTransition(shoot).If("IsShooting").WithDuration(0.1f);
        idle.AddTransition(recharge).IfNot("IsReady").WithDuration(0.3f);
        // Stopping while not ready satisfies both exits from Shooting; this stricter one is added
        // ahead of the idle one.
        shoot.AddTransition(recharge).IfNot("IsShooting").IfNot("IsReady").WithDuration(0.3f);
        shoot.AddTransition(idle).IfNot("IsShooting").WithDuration(0.2f);
        recharge.AddTransition(shoot).If("IsShooting").WithDuration(0.1f);
        recharge.AddTransition(idle).If("IsReady").WithDuration(0.4f);
        return c;
    }

    static readonly Lazy<AnimatorController> shared = new(CreateController);

    /// <summary>Builds the turret model with its animator and <see cref="TurretAnimation"/>.</summary>
    public static TurretAnimation Build(string name = "Model", Transform? parent = null)
    {
        var m = meshes.Value;
        var root = new SceneObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.AddComponent<MeshRenderer>().Set(m.baseMesh, CharacterPalette.Turret, CharacterPalette.MonsterLimbs);
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        head.AddComponent<MeshRenderer>().Set(m.head, CharacterPalette.MonsterBody, CharacterPalette.Glow);
        var barrel = new SceneObject("Barrel");
        barrel.Transform.SetParent(head.Transform, false);
        barrel.Transform.LocalPosition = new Vector3(0, 0.22f, 0.25f);
        barrel.AddComponent<MeshRenderer>().Set(m.barrel, CharacterPalette.Gun, CharacterPalette.Turret);
        var muzzle = new SceneObject(MuzzleName);
        muzzle.Transform.SetParent(barrel.Transform, false);
        // This is 0.03 beyond the barrel's tip, and as a child of the barrel it moves with the
        // kick.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
        var anim = root.AddComponent<Animator>();
        anim.Controller = shared.Value;
        var facade = root.AddComponent<TurretAnimation>();
        facade.anim = anim;
        return facade;
    }
}
