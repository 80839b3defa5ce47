using Content.Accessibility;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Content.Menus;

/// <summary>
/// The pause and settings screens (with the controls and accessibility pages) on their own canvas above the game's
/// interface, the settings kept in the preference store, the controller that opens them (Escape, focus, F11, the
/// keyboard's and the pad's steering) and the pad's focus ring.
/// </summary>
public static partial class MenuScreens
{
    /// <summary>Drawn above the game's own canvases.</summary>
    public const int SortingOrder = 500;
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    // the level panels' own look: one style for every panel of the game
    static readonly Color Backdrop = UI.HudStyle.BackdropFill.WithAlpha(0.72f);
    static readonly Color PanelColor = UI.HudStyle.PanelFill.WithAlpha(0.985f);
    static readonly Color ResumeColor = UI.HudStyle.Go;
    static readonly Color ButtonColor = UI.HudStyle.PanelRaised;
    static readonly Color QuitColor = UI.HudStyle.Fail;
    static readonly Color TrackColor = UI.HudStyle.Track;
    static readonly Color FillColor = UI.HudStyle.Reload;
    static readonly Color TextColor = UI.HudStyle.TextColor;

    /// <summary>
    /// Builds the menus in the scene being built: the settings (restored from the store when they wake), the canvas
    /// with the pause and settings frames, and the controller. <paramref name="machine"/>: the application's state
    /// machine (found in the loaded scenes when none).
    /// </summary>
    public static void Build(AppStateMachine? machine = null)
    {
        new SceneObject(nameof(PlayerSettings)).AddComponent<PlayerSettings>();

        var canvas = Canvas.CreateScreenSpace("Menus", ReferenceResolution, SortingOrder);
        canvas.SceneObject.AddComponent<CanvasFitInScreen>();
        var root = canvas.RectTransform;

        var pause = BuildPauseFrame(root);
        var settings = BuildSettingsFrame(root);
        var controls = BuildControlsFrame(root);
        var accessibility = BuildAccessibilityFrame(root);

        var menu = canvas.SceneObject.AddComponent<GameMenu>();
        menu.PauseFrame = pause;
        menu.SettingsFrame = settings;
        menu.ControlsFrame = controls;
        menu.AccessibilityFrame = accessibility;
        menu.Focus = BuildPadFocus(canvas.SceneObject);
        menu.StateMachine = machine;
        new SceneObject(nameof(ColourBlindPalette)).AddComponent<ColourBlindPalette>();
    }

    static UIPauseFrame BuildPauseFrame(RectTransform root)
    {
        var frame = Frame<UIPauseFrame>("Pause", root, out var panel, new Vector2(760f, 900f));
        Label("Title", panel, "Paused", 84f, new Vector2(0f, -70f), new Vector2(680f, 120f));
        frame.Notice = Label("Notice", panel, "", 40f, new Vector2(0f, -180f), new Vector2(680f, 60f));
        frame.ResumeButton = MakeButton("Resume", panel, "Resume", ResumeColor, new Vector2(0f, -260f));
        frame.SettingsButton = MakeButton("Settings", panel, "Settings", ButtonColor, new Vector2(0f, -440f));
        frame.QuitButton = MakeButton("Quit", panel, "Quit", QuitColor, new Vector2(0f, -620f));
        Hinted(Label("Hint", panel, "Esc: resume", 36f, new Vector2(0f, -790f), new Vector2(680f, 60f)), KeyAction.Pause, "{0}: resume");
        return frame;
    }

    static UISettingsFrame BuildSettingsFrame(RectTransform root)
    {
        bool cheats = UI.GameFrames.CheatsEnabled;
        // without the cheat switch the panel is a row shorter
        float row = cheats ? 0f : 140f;
        var frame = Frame<UISettingsFrame>("Settings", root, out var panel, new Vector2(860f, 1480f - row));
        Label("Title", panel, "Settings", 84f, new Vector2(0f, -70f), new Vector2(760f, 120f));
        Label("Music label", panel, "Music", 48f, new Vector2(0f, -210f), new Vector2(700f, 70f), TextAnchor.MiddleLeft);
        frame.MusicSlider = MakeSlider("Music", panel, new Vector2(0f, -300f));
        Label("Sound label", panel, "Sound", 48f, new Vector2(0f, -410f), new Vector2(700f, 70f), TextAnchor.MiddleLeft);
        frame.SoundSlider = MakeSlider("Sound", panel, new Vector2(0f, -500f));
        frame.FullScreenToggle = MakeToggle("Full screen", panel, "Full screen (F11)", new Vector2(0f, -640f));
        Hinted(frame.FullScreenToggle.SceneObject.GetComponentInChildren<Text>()!, KeyAction.FullScreen, "Full screen ({0})");
        // the developer's switch is offered only to a game started with --cheats
        if (cheats) frame.CheatsToggle = MakeToggle("Cheats", panel, "Cheat menu", new Vector2(0f, -780f));
        frame.ControlsButton = MakeButton("Controls", panel, "Controls", ButtonColor, new Vector2(0f, -910f + row));
        frame.AccessibilityButton = MakeButton("Accessibility", panel, "Accessibility", ButtonColor, new Vector2(0f, -1070f + row));
        frame.BackButton = MakeButton("Back", panel, "Back", ButtonColor, new Vector2(0f, -1230f + row));
        Hinted(Label("Hint", panel, "Esc: back", 36f, new Vector2(0f, -1390f + row), new Vector2(760f, 60f)), KeyAction.Pause, "{0}: back");
        return frame;
    }

    /// <summary>A hidden full-screen frame: a dim backdrop that keeps the pointer from the game below, and a centred panel.</summary>
    static T Frame<T>(string name, RectTransform root, out RectTransform panel, Vector2 panelSize) where T : UIFrame, new()
    {
        var rect = Rect(name, root).Stretch();
        var dim = rect.SceneObject.AddComponent<Image>();
        dim.Color = Backdrop;
        rect.SceneObject.AddComponent<CanvasGroup>();
        var frame = rect.SceneObject.AddComponent<T>();
        frame.isShownOnStart = false;

        panel = Rect("Panel", rect).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        panel.SceneObject.AddComponent<FitInParent>();
        UI.HudStyle.Panel(panel, PanelColor, 40);
        // the thin lighter rim along the top edge the level cards carry
        var rim = Rect("Rim", panel);
        rim.AnchorMin = new Vector2(0f, 1f); rim.AnchorMax = Vector2.One; rim.Pivot = new Vector2(0.5f, 1f);
        rim.OffsetMin = new Vector2(40f, -10f); rim.OffsetMax = new Vector2(-40f, -4f);
        UI.HudStyle.Panel(rim, new Color(1f, 1f, 1f, 0.10f), 3, shadow: false);
        return frame;
    }

    static Button MakeButton(string name, RectTransform panel, string caption, Color color, Vector2 top)
    {
        var rect = Rect(name + " button", panel).Place(new Vector2(0.5f, 1f), top, new Vector2(560f, 140f), new Vector2(0.5f, 1f));
        return UI.HudStyle.Button(rect, caption, color, 56f);
    }

    static Slider MakeSlider(string name, RectTransform panel, Vector2 top)
    {
        var rect = Rect(name + " slider", panel).Place(new Vector2(0.5f, 1f), top, new Vector2(700f, 70f), new Vector2(0.5f, 1f));
        // the whole row takes the pointer; the track is drawn inside it
        var hit = rect.SceneObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var track = Rect("Track", rect).Stretch(0f, 22f, 0f, 22f);
        var trackImg = Rounded(track, 12, TrackColor);
        var fill = Rect("Fill", track);
        // the slider sets the anchors to the share filled; the edges sit on them
        fill.SizeDelta = Vector2.Zero;
        var fillImg = Rounded(fill, 12, FillColor);
        var handle = Rect("Handle", rect);
        handle.SizeDelta = new Vector2(70f, 0f);
        var handleImg = handle.SceneObject.AddComponent<Image>();
        handleImg.Sprite = Sprites.Circle();
        handleImg.Color = TextColor;
        handleImg.RaycastTarget = false;

        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImg;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    static Toggle MakeToggle(string name, RectTransform panel, string caption, Vector2 top)
    {
        var rect = Rect(name + " toggle", panel).Place(new Vector2(0.5f, 1f), top, new Vector2(700f, 100f), new Vector2(0.5f, 1f));
        var hit = rect.SceneObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var box = Rect("Box", rect).Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(90f, 90f), new Vector2(1f, 0.5f));
        var boxImg = Rounded(box, 20, TrackColor);
        var check = Rect("Check", box).Stretch(16f, 16f, 16f, 16f);
        var checkImg = Rounded(check, 12, FillColor);
        var label = Label("Caption", rect, caption, 48f, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft);
        ((RectTransform)label.Transform).Stretch(0f, 0f, 110f, 0f);

        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImg;
        toggle.Graphic = checkImg;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    static Text Label(string name, RectTransform parent, string value, float size, Vector2 top, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rect = Rect(name, parent).Place(new Vector2(0.5f, 1f), top, box, new Vector2(0.5f, 1f));
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = align;
        text.Color = TextColor;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded, sliced image over the rect that lets the pointer through to the control below.</summary>
    static Image Rounded(RectTransform rect, int radius, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = Sprites.RoundedRect(radius);
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    static RectTransform Rect(string name, RectTransform parent) => global::Content.UI.HudStyle.Rect(name, parent);
}
