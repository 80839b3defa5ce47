/*
 * Drives the cheat menu with scripted presses and keys in a game of three scenes, then checks
 * which level loads and when the menu can be seen. Start builds the game and a menu wired to its
 * state machine and level bundle, and Press works a control through the pointer, so the tests take
 * the input route instead of calling handlers. Each test owns the game it gets from Start and
 * disposes it with a using declaration.
 */
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Game.Tests;

public class CheatTests
{
    static (UIGame game, UICheatMenu menu, LevelManager levels) Start()
    {
        var game = new UIGame(1080, 1920, "UIA", "UIB", "UIC");
        // These frames come before the lookups because Single throws unless exactly one match
        // exists by then.
        game.Host.RunFrames(2);
        var machine = game.Host.FindObjectsOfType<AppStateMachine>().Single();
        var levels = game.Host.FindObjectsOfType<LevelManager>().Single();
        var menu = CheatMenuTemplate.Build(machine, null, levels.LevelBundle);
        // what the loading state does to the start scene's roots
        game.Host.Scenes.MarkPersistent(menu.GetComponentInParent<Canvas>()!.RootCanvas.SceneObject);
        game.Host.Frame();
        return (game, menu, levels);
    }

    static void Press(EngineHost host, Selectable control)
    {
        // The pointer lands on the centre of the control: x 100 with width 40 gives 120. The frame
        // between down and up lets the two arrive as separate events.
        var r = control.RectTransform.ScreenRect;
        host.ScriptedInput.PointerDown(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        host.Frame();
        host.ScriptedInput.PointerUp();
        host.Frame();
    }

    [Fact]
    public void The_menu_lists_the_bundle_by_bare_file_name_and_loads_the_chosen_level_through_the_load_state()
    {
        var (game, menu, levels) = Start();
        using var _ = game;
        Assert.Equal(new[] { "UIA", "UIB", "UIC" }, menu.levelDropdown!.Options.Select(o => o.Text));

        // a special level chosen before does not stick
        levels.CurrentLevelCustom = new Level { ScenePath = "Scenes/UIC.scene" };
        menu.levelDropdown.Value = 1;
        Press(game.Host, menu.loadBtn!);
        // Checked straight after the press, before the three frames below in which the load
        // completes.
        Assert.IsType<LevelLoadState>(game.State);
        Assert.Equal(1, levels.CurrentLevelIndex);
        Assert.Null(levels.CurrentLevelCustom);
        Assert.False(menu.SceneObject.ActiveSelf);
        game.Host.RunFrames(3);
        Assert.Equal("UIB", game.Host.Scenes.ActiveScene.Name);
        Assert.IsType<LevelStartState>(game.State);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { nameof(UILevelStartFrame) }, game.ShownFrames);
    }

    [Fact]
    public void The_special_level_leaves_the_bundle_index_where_it_was()
    {
        var (game, menu, levels) = Start();
        using var _ = game;
        Assert.Equal("Scenes/UIC.scene", menu.vexilLevel!.ScenePath);
        Press(game.Host, menu.loadVexilBtn!);
        game.Host.RunFrames(3);
        Assert.Equal("UIC", game.Host.Scenes.ActiveScene.Name);
        // UIC is also the bundle's third entry, index 2, so an index still at 0 shows the custom
        // level was used.
        Assert.Equal(0, levels.CurrentLevelIndex);
        Assert.Same(menu.vexilLevel, levels.CurrentLevelCustom);
    }

    [Fact]
    public void The_toggle_switches_the_governed_objects_and_F1_in_a_level_brings_the_menu_back()
    {
        var (game, menu, _) = Start();
        using var __ = game;
        var governed = new SceneObject("governed");
        menu.ObjectsUI = new[] { governed };
        Press(game.Host, menu.uiToggle!);
        Assert.False(governed.ActiveSelf);
        Press(game.Host, menu.uiToggle!);
        Assert.True(governed.ActiveSelf);

        // Loading a level hides the menu, which gives F1 a hidden menu to bring back.
        Press(game.Host, menu.loadBtn!);
        game.Host.RunFrames(3);
        Assert.False(menu.SceneObject.ActiveSelf);
        game.Key(Key.F1);
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.True(menu.IsShown);
        game.Host.Frame();
        game.Key(Key.F1);
        Assert.False(menu.SceneObject.ActiveSelf);
    }
}
