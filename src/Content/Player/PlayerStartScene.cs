using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;
using Engine.UI;

namespace Content.Player;

/// <summary>
/// Builds the player's start-scene objects. Call while building the start scene: the loading state makes its
/// roots persistent, so they serve every level.
/// </summary>
public static class PlayerStartScene
{
    /// <summary>The joystick (with its own view unless the game's interface draws one), the player camera rig and its helpers.</summary>
    public static PlayerStartPieces Build(bool joystickView = true)
    {
        var (joystick, visualizer) = BuildJoystick(joystickView);
        var (orbit, controller, cam, loader) = BuildCamera();
        var shaker = cam.SceneObject.GetComponent<CameraShaker>()!;
        // stage clears, the boss's fall and its parts coming off; its shakes move the camera's own pivot
        var feel = cam.Transform.Parent!.SceneObject.AddComponent<FeelDirector>();
        feel.Confetti = Feel.FeelContent.Confetti;
        feel.Burst = Feel.FeelContent.BigBurst;
        feel.BossDeathSound = Audio.GameSounds.Explosion;
        feel.PartBreakSound = Audio.GameSounds.Explosion;
        return new PlayerStartPieces
        {
            Joystick = joystick,
            JoystickVisualizer = visualizer,
            OrbitCamera = orbit,
            CameraController = controller,
            Camera = cam,
            CameraVariantLoader = loader,
            Shaker = shaker,
        };
    }

    static (VirtualJoystick, UIVirtialJoystickVisualizer?) BuildJoystick(bool withView)
    {
        var joystickObj = new SceneObject("Joystick");
        var joystick = joystickObj.AddComponent<VirtualJoystick>();
        joystick.DragThreshold = 8f;
        joystick.JoystickSize = 160f;
        if (!withView) return (joystick, null);

        var canvas = Canvas.CreateScreenSpace("Joystick canvas", new Vector2(1080, 1920), sortingOrder: 5);
        var view = SceneObject.Create<RectTransform>("Joystick view");
        view.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)view.Transform).Stretch();
        var visualizer = view.AddComponent<UIVirtialJoystickVisualizer>();
        visualizer.Radius = 90f;
        visualizer.Joystick = joystick;

        var ring = SceneObject.Create<RectTransform>("Ring");
        ring.Transform.SetParent(view.Transform, false);
        visualizer.Base = ((RectTransform)ring.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Sprites.Ring(0.12f);
        ringImage.Color = new Color(1f, 1f, 1f, 0.55f);
        // The joystick reads the whole screen; its picture must not take presses from the buttons.
        ringImage.RaycastTarget = false;

        var knob = SceneObject.Create<RectTransform>("Knob");
        knob.Transform.SetParent(ring.Transform, false);
        visualizer.Pad = ((RectTransform)knob.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = Sprites.Circle();
        knobImage.Color = new Color(1f, 1f, 1f, 0.8f);
        knobImage.RaycastTarget = false;
        return (joystick, visualizer);
    }

    static (ThirdPersonOrbitCamera, PlayerCameraController, Camera, CameraNexoLoader) BuildCamera()
    {
        var rig = new SceneObject("Player camera");
        var orbit = rig.AddComponent<ThirdPersonOrbitCamera>();
        orbit.CamSettings = new ThirdPersonCameraSettings { Data = PlayerCameraPresets.Near.StartCamera };
        orbit.LookData = new CameraLookData { Mode = CameraLookMode.Tranform };

        // The rendering camera is a child, so a shake rides on top of the smoothed rig.
        // Between them a pivot that only the big moments shake, on top of the shots' shakes of the camera.
        var shakePivot = new SceneObject("Camera shake pivot");
        shakePivot.Transform.SetParent(rig.Transform, false);
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.SetParent(shakePivot.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 250f;
        // the one camera that hears: positioned sounds are placed from where the player looks
        camObj.AddComponent<Engine.Audio.AudioListener>();
        var fixator = camObj.AddComponent<CameraPerspectiveWidthFixator>();
        fixator.HorizontalFOV = 50f;
        // wider windows than a phone keep the phone's view of the road ahead
        fixator.ReferenceAspect = 9f / 16f;
        orbit.Cam = cam;
        // Every shot of the player's gun shakes the camera by the gun's record.
        var shaker = camObj.AddComponent<CameraShaker>();
        shaker.Cam = cam;
        rig.AddComponent<PlayerCameraShakeController>().CameraShaker = shaker;

        var controller = rig.AddComponent<PlayerCameraController>();
        controller.ThirdPersonCamera = orbit;
        controller.CameraSettings = PlayerCameraPresets.Near;

        var loader = rig.AddComponent<CameraNexoLoader>();
        loader.CameraController = controller;
        loader.CameraVariants.AddRange(PlayerCameraPresets.Variants);
        return (orbit, controller, cam, loader);
    }
}
