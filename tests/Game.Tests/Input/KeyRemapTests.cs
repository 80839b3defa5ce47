/*
 * Checks that keys can be changed, stored, refused and reset, mostly by driving the game's own
 * menus with scripted clicks and key presses. OpenControls walks from a running level to the
 * controls page, Slot picks one key field on it, and SteersRight tells from the joystick whether a
 * key works. Games and preference stores share the test's temporary directory, so opening a second
 * game on it stands for a restart.
 */
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Storage;

namespace Game.Tests;

public sealed class KeyRemapTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so no case sees keys stored by another.
    /// Dispose removes the directory with its contents, after the games opened inside the test are
    /// closed.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("korvath-keys-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Follows the player's way in: pause, settings, then the controls button. A frame runs before
    /// the click so the settings are up, and another after it so the page is there to be read.
    /// </summary>
    static UIControlsFrame OpenControls(MenuGame game)
    {
        game.Menu.Pause();
        game.Menu.OpenSettings();
        game.Host.Frame();
        game.Click(game.SettingsFrame.ControlsButton!);
        game.Host.Frame();
        var page = game.Menu.ControlsFrame!;
        Assert.True(page.IsShown);
        return page;
    }

    /// <summary>
    /// Slot 0 is the action's first key and 1 its second. Single fails the test if the page lacks
    /// the pair or shows it twice.
    /// </summary>
    static UIControlsFrame.KeySlot Slot(UIControlsFrame page, KeyAction action, int slot) => page.Slots.Single(s => s.Action == action && s.Slot == slot);

    /// <summary>Whether holding the key makes the joystick drag to the right.</summary>
    static bool SteersRight(MenuGame game, Key key)
    {
        // The press needs a few frames to become a drag. The two frames after the release bring
        // the joystick to rest, so one call does not colour the next.
        game.Host.ScriptedInput.KeyDown(key);
        game.Host.RunFrames(6);
        bool right = game.Joystick.IsDragging && game.Joystick.RelativePos.X > 0f;
        game.Host.ScriptedInput.KeyUp(key);
        game.Host.RunFrames(2);
        return right;
    }

    [Fact]
    public void A_key_set_on_the_controls_page_steers_and_the_old_one_no_longer_does_also_after_a_restart()
    {
        // The block closes this game before the store is read and the second game opens on the
        // same directory.
        using (var game = new MenuGame(dir).ToLevel())
        {
            Assert.True(SteersRight(game, Key.D));
            var page = OpenControls(game);
            var slot = Slot(page, KeyAction.SteerRight, 0);
            Assert.Equal("D", slot.Caption.Value);
            game.Click(slot.Button);
            Assert.True(page.IsWaiting);
            Assert.Equal("press a key", slot.Caption.Value);
            game.Tap(Key.K, 2);
            Assert.False(page.IsWaiting);
            Assert.Equal("K", slot.Caption.Value);
            Assert.Equal("Steer right: K.", page.MessageText);
            // the page's Back, then resume: the page took the key, nothing else did
            game.Click(page.BackButton!);
            Assert.True(game.SettingsFrame.IsShown);
            game.Menu.Resume();
            Assert.True(SteersRight(game, Key.K));
            Assert.False(SteersRight(game, Key.D));
            // the second key of the action still steers
            Assert.True(SteersRight(game, Key.Right));
        }
        // Names are stored in slot order with a comma between them: K replaced D in slot 0 and
        // Right stayed in slot 1.
        Assert.Equal("K,Right", new PreferenceStore(dir).GetString(PlayerSettings.KeysPrefix + nameof(KeyAction.SteerRight)));

        using (var again = new MenuGame(dir).ToLevel())
        {
            Assert.True(SteersRight(again, Key.K));
            Assert.False(SteersRight(again, Key.D));
            Assert.Equal("K", Slot(OpenControls(again), KeyAction.SteerRight, 0).Caption.Value);
        }
    }

    [Fact]
    public void A_remapped_pause_key_pauses_and_escape_no_longer_does()
    {
        using var game = new MenuGame(dir).ToLevel();
        // Null means the key was accepted.
        Assert.Null(game.Settings.TrySetKey(KeyAction.Pause, 0, Key.P));
        // Escape is tried first, while the game is running. After P had paused it, a working
        // Escape could no longer be told from a dead one.
        game.Tap(Key.Escape, 2);
        Assert.False(game.Menu.IsPaused);
        game.Tap(Key.P, 2);
        Assert.True(game.Menu.IsPaused);
        // the screens name the new key
        Assert.Contains(game.PauseFrame.SceneObject.GetComponentsInChildren<Engine.UI.Text>(false), t => t.Value == "P: resume");
    }

    /// <summary>
    /// The cases are a key of the opposite action, the action's own second key, a key of an
    /// unrelated action and a reserved key. Even the action's own second key is refused, so no key
    /// stands twice.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.SteerRight, Key.A, "A already does Steer left.")]
    [InlineData(KeyAction.SteerRight, Key.Right, "Right arrow already does Steer right.")]
    [InlineData(KeyAction.Fire, Key.Escape, "Esc already does Pause.")]
    [InlineData(KeyAction.Fire, Key.W, "W is kept for the game's own keys.")]
    public void A_key_already_used_is_refused_with_a_message_and_reset_brings_every_default_back(KeyAction action, Key key, string message)
    {
        using var game = new MenuGame(dir).ToLevel();
        var page = OpenControls(game);
        var slot = Slot(page, action, 0);
        string before = slot.Caption.Value;
        game.Click(slot.Button);
        // While the slot waits, the page takes the key for itself. Esc is therefore judged as a
        // candidate and does not act as the pause key.
        game.Tap(key, 2);
        Assert.Equal(message, page.MessageText);
        Assert.Equal(before, slot.Caption.Value);
        Assert.Equal(KeyBindings.Defaults(action), game.Settings.Keys.Get(action));
        // the refused key did nothing else either: the game stays paused on the controls page
        Assert.True(page.IsShown);

        // a key that is free is taken; reset brings the defaults back and forgets the stored keys
        game.Click(Slot(page, KeyAction.Fire, 1).Button);
        game.Tap(Key.F, 2);
        Assert.Equal(Key.F, game.Settings.Keys.Get(KeyAction.Fire)[1]);
        game.Click(page.ResetButton!);
        Assert.True(game.Settings.Keys.IsDefault());
        // Fire has no second key by default, and an empty slot is shown as a dash.
        Assert.Equal("-", Slot(page, KeyAction.Fire, 1).Caption.Value);
        // Reset removes the stored entry and does not write the defaults in its place. A fresh
        // store reads the directory, so the removal must have reached the disk.
        Assert.False(new PreferenceStore(dir).HasKey(PlayerSettings.KeysPrefix + nameof(KeyAction.Fire)));
    }

    /// <summary>
    /// A null warning marks the case that must load cleanly. The digit matters because .NET's enum
    /// parsing accepts numbers, so "7" would pass as a key unless it is refused on purpose.
    /// </summary>
    [Theory]
    [InlineData("D", "A", null)]
    [InlineData("Q,Q", null, "Q is named twice")]
    [InlineData("Banana", null, "'Banana' is not a key name")]
    [InlineData("7", null, "'7' is not a key name")]
    [InlineData("", null, "expected 1 to 2 key names")]
    [InlineData("A,B,C", null, "expected 1 to 2 key names")]
    [InlineData("T", null, "T is kept for the game's own keys")]
    public void Stored_keys_are_read_back_and_a_bad_entry_is_named_and_gets_the_defaults(string left, string? right, string? warning)
    {
        var warnings = new List<string>();
        var keys = new KeyBindings();
        // The first delegate hands over the stored text per action, null where nothing is stored;
        // the second collects complaints with the action they concern.
        keys.Load(a => a switch { KeyAction.SteerLeft => left, KeyAction.SteerRight => right, _ => null }, (a, why) => warnings.Add($"{a}: {why}"));
        if (warning == null)
        {
            // swapped sides are fine: the stored actions are read before the defaults fill in
            Assert.Empty(warnings);
            // One stored name fills slot 0 and leaves slot 1 at None: "D" gives D, None. The
            // default second key is not added.
            Assert.Equal(new[] { Key.D, Key.None }, keys.Get(KeyAction.SteerLeft));
            Assert.Equal(new[] { Key.A, Key.None }, keys.Get(KeyAction.SteerRight));
        }
        else
        {
            Assert.StartsWith("SteerLeft: " + warning, Assert.Single(warnings));
            Assert.Equal(KeyBindings.Defaults(KeyAction.SteerLeft), keys.Get(KeyAction.SteerLeft));
        }
        // A bad entry costs only its own action the stored keys; Pause, which had none stored, has
        // its defaults either way.
        Assert.Equal(KeyBindings.Defaults(KeyAction.Pause), keys.Get(KeyAction.Pause));
    }

    [Fact]
    public void A_stored_key_that_is_not_a_key_is_named_in_the_log_and_the_game_keeps_the_default()
    {
        // Written before the game is made, because the stored keys are read as it starts.
        new PreferenceStore(dir).SetString(PlayerSettings.KeysPrefix + "SteerLeft", "Nope");
        using var game = new MenuGame(dir, captureLog: true).ToLevel();
        Assert.Equal(KeyBindings.Defaults(KeyAction.SteerLeft), game.Settings.Keys.Get(KeyAction.SteerLeft));
        Assert.Contains(game.Host.Log.Captured, l => l.Level == LogLevel.Warning && l.Message.Contains("Settings.Keys.SteerLeft") && l.Message.Contains("'Nope' is not a key name"));
    }
}
