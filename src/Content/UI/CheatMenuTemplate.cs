/*
 * Builds the cheat menu's canvas from code and wires it to the state machine, the game interface
 * and the level bundle. The canvas is switched off while components are added and their fields
 * filled, and switched on as the last step before the menu is returned. Both hotkeys sit on the
 * canvas object, outside the panel they control, so they keep updating while that panel is
 * inactive.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;
using static Content.UI.HudStyle;

namespace Content.UI;

/// <summary>The developer's level menu, on its own canvas above the game's frames so the flow never hides it.</summary>
public static class CheatMenuTemplate
{
    /// <summary>
    /// Each argument may be null. Without a bundle, or with an empty one, vexilLevel keeps its
    /// default, and without gameUI so does ObjectsUI. With a single level in the bundle, the
    /// special level is that same one.
    /// </summary>
    public static UICheatMenu Build(AppStateMachine? stateMachine, SceneObject? gameUI, LevelBundle? bundle)
    {
        var canvas = Canvas.CreateScreenSpace("Cheat UI", ReferenceResolution, sortingOrder: 50);
        canvas.MatchWidthOrHeight = 0.5f;
        // dormant until wired: the menu reads its fields when it wakes, also when built during play
        canvas.SceneObject.SetActive(false);
        var safe = Rect("Safe area", canvas.Transform).Stretch();
        safe.SceneObject.AddComponent<SafeAreaFitter>();

        var root = Rect("Cheat menu", safe).Place(0f, 1f, 36f, -170f, 700f, 620f);
        root.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        Panel(root, HudStyle.PanelFill.WithAlpha(0.97f), 32);
        var menu = root.SceneObject.AddComponent<UICheatMenu>();

        var title = Rect("Title", root).Place(0.5f, 1f, 0f, -50f, 640f, 70f);
        OutlinedLabel(title, "CHEATS", Heading, Accent);

        var drop = Rect("Level list", root).Place(0.5f, 1f, 0f, -150f, 620f, 96f);
        var dropImage = Panel(drop, HudStyle.PanelRaised, 24, shadow: false);
        // The dropdown is clicked through this picture, so it has to catch the pointer.
        dropImage.RaycastTarget = true;
        var dropdown = drop.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = dropImage;
        var caption = Rect("Caption", drop).Stretch(28f, 0f, 28f, 0f);
        dropdown.CaptionText = Label(caption, "", Body, HudStyle.TextColor, TextAnchor.MiddleLeft);
        menu.levelDropdown = dropdown;

        var load = Rect("Load", root).Place(0.5f, 1f, 0f, -270f, 620f, 100f);
        menu.loadBtn = Button(load, "LOAD LEVEL", Go, Body);
        var special = Rect("Load special", root).Place(0.5f, 1f, 0f, -385f, 620f, 100f);
        menu.loadVexilBtn = Button(special, "LOAD SPECIAL", Accent, Body);

        var toggleRect = Rect("UI toggle", root).Place(0f, 1f, 60f, -510f, 80f, 80f);
        var box = Panel(toggleRect, HudStyle.PanelRaised, 16, shadow: false);
        box.RaycastTarget = true;
        var mark = Rect("Mark", toggleRect).Stretch(10f, 10f, 10f, 10f);
        var markImage = Fill(mark, Go);
        markImage.Sprite = HudSprites.Check;
        var toggle = toggleRect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = markImage;
        // Starts ticked without raising the change event, so building the menu does not switch the
        // game interface.
        toggle.SetIsOnWithoutNotify(true);
        var toggleLabel = Rect("Label", root).Place(0f, 1f, 170f, -510f, 440f, 80f);
        Label(toggleLabel, "Game interface", Body, HudStyle.TextColor, TextAnchor.MiddleLeft);
        menu.uiToggle = toggle;

        menu.stateMachine = stateMachine;
        // the special level: the last of the list, reached without walking the ones before it
        if (bundle != null && bundle.Levels.Count > 0) menu.vexilLevel = bundle.Levels[^1];
        if (gameUI != null) menu.ObjectsUI = new[] { gameUI };
        menu.isShownOnStart = true;

        // On the canvas and not on the menu: F1 deactivates the menu's object, and a behaviour
        // there would stop updating and could not bring it back.
        canvas.SceneObject.AddComponent<CheatMenuHotkey>().Menu = menu;

        // F5's outcome, along the bottom of the screen over the game
        var note = Rect("Reload message", safe).Place(0.5f, 0f, 0f, 24f, 1000f, 280f);
        Panel(note, HudStyle.PanelFill.WithAlpha(0.92f), 24, shadow: false);
        var noteText = Rect("Text", note).Stretch(24f, 16f, 24f, 16f);
        var message = Label(noteText, "", Small * 0.75f, HudStyle.TextColor, TextAnchor.MiddleLeft);
        // Long messages break into lines within the panel's inner width of 952, which is 1000 less
        // 24 on each side.
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        note.SceneObject.SetActive(false);
        var reload = canvas.SceneObject.AddComponent<LevelReloadHotkey>();
        reload.Machine = stateMachine;
        reload.Message = message;
        // Wakes the components now that their fields are set. Anything the menu or the hotkeys
        // need when they wake must be assigned above this line.
        canvas.SceneObject.SetActive(true);
        return menu;
    }
}
