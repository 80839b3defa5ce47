using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Showcase;

/// <summary>
/// The game's half of the showcase: a model blinking through each colour animator, a box that drops and lands,
/// the orbit camera following the moving target with smoothing, a label riding above it, and a camera shake
/// every second.
/// </summary>
public static class ShowcaseGameHalf
{
    public static void Build(SceneObject camObj, Transform target)
    {
        new SceneObject("Ground collider").AddComponent<GroundCollider>();

        // Two red models: one blinks its own material, the other a property block over a material it shares.
        var red = new Material(ShowcaseScene.MonsterRed, "Monster");
        var ownRed = new Material(red) { Name = "Monster (own)" };
        var byMaterial = Model("Blink by material", ownRed, new Vector3(-1.6f, 0f, 2.6f));
        var matAnim = byMaterial.AddComponent<RendererMaterialColorAnimator>();
        matAnim.Views.Add(byMaterial.Transform);
        matAnim.TargetShaders.Add(Shader.Standard);
        matAnim.Duration = Blink;
        byMaterial.AddComponent<BlinkRepeater>().Animator = matAnim;

        var byBlock = Model("Blink by property block", red, new Vector3(1.2f, 0f, 3.2f));
        var blockAnim = byBlock.AddComponent<RendererPropBlockColorAnimator>();
        blockAnim.TargetShaders.Add(Shader.Standard);
        blockAnim.Duration = Blink;
        var repeater = byBlock.AddComponent<BlinkRepeater>();
        repeater.Animator = blockAnim;
        // Same material, never blinks: the property block touches one model only.
        Model("Same material, still", red, new Vector3(3.8f, 0f, 3.8f));

        // A crate held up high, let go by its physics switch, caught again a while after landing.
        var crate = new SceneObject("Falling crate");
        crate.Transform.Position = CrateStart;
        crate.AddComponent<MeshRenderer>().Set(Meshes.Box(1.4f), new Material(ShowcaseScene.WarnAmber, "Crate"));
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.4f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<PhysicsResolver>();
        crate.AddComponent<DropLoop>();

        // A label riding above the target, turned to the camera.
        var label = new SceneObject("Target label");
        var text = label.AddComponent<TextMesh>();
        text.Text = "target";
        text.CharacterSize = 0.8f;
        text.Color = Color.FromHex(0x1B2A4A);
        var billboard = label.AddComponent<FollowBillboard>();
        billboard.Target = target;
        billboard.Offset = new Vector3(0, 1.7f, 0);

        // The orbit camera: a rig that follows, the camera a child of it so the shake rides on top.
        target.SceneObject.AddComponent<RealVelocityCalculator>();
        var follow = target.SceneObject.AddComponent<ShowcaseFollowTarget>();
        var pivot = new SceneObject("Look pivot");
        pivot.Transform.Position = new Vector3(0, 0, 30f);
        var rig = new SceneObject("Camera rig");
        var orbit = rig.AddComponent<ThirdPersonOrbitCamera>();
        orbit.CamSettings = new ThirdPersonCameraSettings
        {
            Data = new CameraData
            {
                Distance = 12f,
                Angle = 35f,
                Offset = new Vector3(0, 1f, 0),
                LocalVerticalAngleOffset = 32f,
                PositionSmoothTime = 0.6f,
            },
        };
        orbit.FollowTarget = follow;
        orbit.LookData = new CameraLookData { Mode = CameraLookMode.Tranform, LookPivot = pivot.Transform };
        rig.AddComponent<SnapOnStart>();
        foreach (var old in camObj.GetComponents<OrbitTarget>()) old.Enabled = false;
        camObj.Transform.SetParent(rig.Transform, false);
        camObj.Transform.LocalPosition = Vector3.Zero;
        camObj.Transform.LocalRotation = Quaternion.Identity;
        orbit.Cam = camObj.GetComponent<Camera>();
        // A tall screen keeps the same width of the world in view.
        camObj.AddComponent<CameraPerspectiveWidthFixator>().HorizontalFOV = 48f;
        var shaker = camObj.AddComponent<CameraShaker>();
        camObj.AddComponent<ShakeEverySecond>().Shaker = shaker;
    }

    // Long blinks, so a still picture catches one.
    const float Blink = 0.3f;
    internal static readonly Vector3 CrateStart = new(2.4f, 7f, 6.5f);

    static SceneObject Model(string name, Material mat, Vector3 at)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        body.AddComponent<MeshRenderer>().Set(Meshes.Capsule(0.55f, 2.2f, 10, 3), mat);
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 2.55f, 0);
        head.AddComponent<MeshRenderer>().Set(Meshes.Sphere(0.45f, 1), mat);
        root.AddComponent<BlobShadow>().Radius = 0.7f;
        return root;
    }
}
