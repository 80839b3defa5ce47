using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;
using static Content.UI.HudStyle;

namespace Content.UI;

/// <summary>The level frames as templates, and the start scene's interface built from them.</summary>
public static partial class GameFrames
{
    public const string FramesFolder = "Prefabs/UI/Frames";
    public const float ShowDuration = 0.25f, HideDuration = 0.18f;

    /// <summary>The command line asked for the cheat menu (set before the start scene is built).</summary>
    public static bool CheatsEnabled { get; set; }

    // Named so the frame manager's name order is the order they are drawn in.
    public static readonly Template<UIFrame> LevelStartFrame = new(FramesFolder + "/1 Level start", BuildLevelStart);
    public static readonly Template<UIFrame> LevelFrame = new(FramesFolder + "/2 Level", BuildLevel);
    public static readonly Template<UIFrame> StageFinishFrame = new(FramesFolder + "/3 Stage finish", BuildStageFinish);
    public static readonly Template<UIFrame> LevelFinishFrame = new(FramesFolder + "/4 Level finish", BuildLevelFinish);
    public static readonly Template<UIStageItem> StageItem = new("Prefabs/UI/Stage item", BuildStageItem);
    public static readonly Template<UIAmmoItem> AmmoItem = new("Prefabs/UI/Ammo item", BuildAmmoItem);

    /// <summary>Registers the frame and item templates (and the unit HUDs') on the host.</summary>
    public static void Register(EngineHost host)
    {
        host.Templates.Add(LevelStartFrame);
        host.Templates.Add(LevelFrame);
        host.Templates.Add(StageFinishFrame);
        host.Templates.Add(LevelFinishFrame);
        host.Templates.Add(StageItem);
        host.Templates.Add(AmmoItem);
        UnitHudTemplates.Register(host);
    }

    /// <summary>
    /// Builds, in the scene being built (the start scene), the screen canvas fitted to the safe area, the frame
    /// manager with every registered frame, the game's frame chooser and, given the joystick, its picture. With
    /// <paramref name="cheats"/> the cheat menu is made too, shown at start and on F1 in a level.
    /// </summary>
    public static GameUIPieces BuildGameUI(EngineHost host, VirtualJoystick? joystick = null, bool cheats = false,
        AppStateMachine? stateMachine = null, LevelBundle? bundle = null)
    {
        // a start scene built without the full registration (tests) still gets its frames
        if (!host.Templates.Contains(LevelStartFrame.Name)) Register(host);
        var canvas = Canvas.CreateScreenSpace("Game UI", ReferenceResolution, sortingOrder: 10);
        canvas.MatchWidthOrHeight = 0.5f;
        // dormant until wired: the frame manager makes the frames when it wakes, also when built during play
        canvas.SceneObject.SetActive(false);
        var safe = Rect("Safe area", canvas.Transform).Stretch();
        safe.SceneObject.AddComponent<SafeAreaFitter>();

        var frames = Rect("Frames", safe).Stretch();
        var frameManager = frames.SceneObject.AddComponent<FrameUIManager>();
        frameManager.spawnPivot = frames;
        frameManager.FindAllPrefabs(host.Templates);

        var managerObj = new SceneObject(nameof(GameUIManager));
        var manager = managerObj.AddComponent<GameUIManager>();
        manager.FrameManager = frameManager;

        BuildOffscreenArrow(safe);
        UIVirtialJoystickVisualizer? visualizer = null;
        if (joystick != null) visualizer = BuildJoystickView(safe, joystick);

        canvas.SceneObject.SetActive(true);
        UICheatMenu? cheat = null;
        if (cheats) cheat = CheatMenuTemplate.Build(stateMachine, canvas.SceneObject, bundle);
        return new GameUIPieces { Canvas = canvas, FrameManager = frameManager, Manager = manager, JoystickVisualizer = visualizer, CheatMenu = cheat };
    }

    /// <summary>The arrow at the screen's edge toward the nearest monster when all of them are out of sight.</summary>
    static void BuildOffscreenArrow(RectTransform parent)
    {
        var holder = Rect("Offscreen arrow", parent).Stretch();
        var pointer = holder.SceneObject.AddComponent<UIOffscreenEnemyArrow>();
        var arrow = Rect("Arrow", holder).Place(0f, 0f, 0f, 0f, 110f, 110f);
        arrow.Pivot = new Vector2(0.5f, 0.5f);
        var image = Fill(arrow, HudStyle.Accent);
        image.RaycastTarget = false;
        var sprites = new Sprite[HudSprites.ArrowDirections];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = HudSprites.Arrow(i);
        image.Sprite = sprites[0];
        pointer.Arrow = arrow;
        pointer.ArrowImage = image;
        pointer.Directions = sprites;
        arrow.SceneObject.SetActive(false);
    }

    static UIVirtialJoystickVisualizer BuildJoystickView(RectTransform parent, VirtualJoystick joystick)
    {
        var gate = Rect("Joystick", parent).Stretch();
        gate.SceneObject.AddComponent<CanvasGroup>();
        gate.SceneObject.AddComponent<JoystickViewGate>();
        var view = Rect("Joystick view", gate).Stretch();
        var visualizer = view.SceneObject.AddComponent<UIVirtialJoystickVisualizer>();
        visualizer.Radius = 90f;
        visualizer.Joystick = joystick;
        var ring = Rect("Ring", view).Place(0.5f, 0f, 0f, 270f, 270f, 270f);
        ring.Pivot = new Vector2(0.5f, 0.5f);
        visualizer.Base = ring;
        var ringImage = Fill(ring, new Color(1f, 1f, 1f, 0.5f));
        ringImage.Sprite = Sprites.Ring(0.1f);
        var knob = Rect("Knob", ring).Place(0.5f, 0.5f, 0f, 0f, 110f, 110f);
        visualizer.Pad = knob;
        Fill(knob, new Color(1f, 1f, 1f, 0.75f)).Sprite = Sprites.Circle();
        return visualizer;
    }
}
