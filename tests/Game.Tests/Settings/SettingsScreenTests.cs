/*
 * Follows the player's settings from the screen to the preferences file and back. Each test builds
 * a MenuGame over its own folder, changes settings by slider, click, key or property, and looks at
 * the result in the running game or in the file. A restart is a second MenuGame on the same folder
 * after the first was disposed; a new PreferenceStore on that folder shows what has been written
 * while a game still runs. Files with chosen content are written before the game is built, which
 * reads them at its start.
 */
using DorivIriver.Korvath;
using Engine.Storage;

namespace Game.Tests;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so no two of them share a
    /// folder.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("korvath-settings-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the games working in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Settings_chosen_on_the_screen_survive_a_restart()
    {
        // The block ends the first game before the second one opens the same folder.
        using (var game = new MenuGame(dir, cheats: true).ToLevel())
        {
            game.Menu.Pause();
            game.Menu.OpenSettings();
            // The controls are used only after a frame has passed since the screen was opened.
            game.Host.Frame();
            var screen = game.SettingsFrame;
            screen.MusicSlider!.Value = 0.25f;
            screen.SoundSlider!.Value = 0.6f;
            game.Click(screen.FullScreenToggle!);
            game.Click(screen.CheatsToggle!);
            Assert.Equal(0.25f, GameAudioPlayer.Instance.MusicVolume);
            Assert.Equal(0.6f, GameAudioPlayer.Instance.SoundVolume);
            Assert.True(game.Host.FullScreen);
            Assert.True(game.Settings.Cheats);
            // Leaving the screen is what stores the slider values; moving them only changes the
            // running game.
            game.Click(screen.BackButton!);
        }

        using (var again = new MenuGame(dir, cheats: true))
        {
            // One frame for the stored values to reach the audio player and the host, with no menu
            // opened yet.
            again.Host.Frame();
            Assert.Equal(0.25f, again.Settings.MusicVolume);
            Assert.Equal(0.6f, again.Settings.SoundVolume);
            Assert.True(again.Settings.Cheats);
            Assert.Equal(0.25f, GameAudioPlayer.Instance.MusicVolume);
            Assert.Equal(0.6f, GameAudioPlayer.Instance.SoundVolume);
            Assert.True(again.Host.FullScreen);

            // the screen opens on the stored values
            again.ToLevel();
            again.Menu.Pause();
            again.Menu.OpenSettings();
            again.Host.Frame();
            Assert.Equal(0.25f, again.SettingsFrame.MusicSlider!.Value);
            Assert.Equal(0.6f, again.SettingsFrame.SoundSlider!.Value);
            Assert.True(again.SettingsFrame.FullScreenToggle!.IsOn);
            Assert.True(again.SettingsFrame.CheatsToggle!.IsOn);
        }
    }

    [Fact]
    public void Without_the_cheats_option_the_settings_offer_no_cheat_menu_switch()
    {
        using var game = new MenuGame(dir).ToLevel();
        game.Menu.Pause();
        game.Menu.OpenSettings();
        game.Host.Frame();
        Assert.Null(game.SettingsFrame.CheatsToggle);
        // The argument true takes in inactive objects, so a switch that was merely hidden would
        // still be found by its label.
        var labels = game.SettingsFrame.SceneObject.GetComponentsInChildren<Engine.UI.Text>(true).Select(t => t.Value).ToArray();
        Assert.DoesNotContain(labels, l => l.Contains("Cheat", StringComparison.OrdinalIgnoreCase));
        // Shows that the screen was really built, so the missing cheat switch is not just an empty
        // screen.
        Assert.NotNull(game.SettingsFrame.FullScreenToggle);
    }

    [Fact]
    public void The_pause_and_settings_panels_wear_the_level_panels_style()
    {
        using var game = new MenuGame(dir).ToLevel();
        var panels = new[] { game.Menu.PauseFrame!.SceneObject, game.SettingsFrame.SceneObject };
        foreach (var frame in panels)
        {
            // First throws when a frame has no image named Panel, so renaming that object breaks
            // this test.
            var panel = frame.GetComponentsInChildren<Engine.UI.Image>(true).First(i => i.SceneObject.Name == "Panel");
            // An exact match of the HUD's fill colour with its alpha set to 0.985; a change to
            // either side has to be made in both.
            Assert.Equal(Content.UI.HudStyle.PanelFill.WithAlpha(0.985f), panel.Color);
            Assert.NotNull(panel.SceneObject.GetComponent<Engine.UI.Shadow>());
            foreach (var button in frame.GetComponentsInChildren<Engine.UI.Button>(true))
            {
                // the level frames' raised button: a shine on its upper half, a click sound
                Assert.Contains(button.SceneObject.GetComponentsInChildren<Engine.UI.Image>(true), i => i.SceneObject.Name == "Shine");
                Assert.NotNull(button.SceneObject.GetComponent<global::ClickPlayer>());
            }
        }
    }

    [Fact]
    public void Volumes_moved_but_not_closed_are_kept_when_the_window_loses_focus_or_the_game_quits()
    {
        using (var game = new MenuGame(dir).ToLevel())
        {
            // Set on the settings themselves with the screen never opened, so no closing of it can
            // do the writing.
            game.Settings.MusicVolume = 0.4f;
            game.Host.NotifyPause(true);
            // A new store reads the file rather than the game's memory, which proves the pause
            // wrote it while the game was still running.
            Assert.Equal(0.4f, new PreferenceStore(dir).GetFloat(PlayerSettings.MusicVolumeKey));
            // Changed after the pause has written, so 0.1 gets into the file only by a later
            // write.
            game.Settings.SoundVolume = 0.1f;
            game.Host.NotifyQuit();
        }
        var store = new PreferenceStore(dir);
        Assert.Equal(0.4f, store.GetFloat(PlayerSettings.MusicVolumeKey));
        Assert.Equal(0.1f, store.GetFloat(PlayerSettings.SoundVolumeKey));
    }

    [Fact]
    public void A_slider_drag_writes_nothing_until_the_screen_closes()
    {
        using var game = new MenuGame(dir).ToLevel();
        game.Menu.Pause();
        game.Menu.OpenSettings();
        game.Host.Frame();
        var file = Path.Combine(dir, PreferenceStore.FileName);
        // A missing file counts as empty text, so creating the file during the drag would also be
        // noticed.
        var before = File.Exists(file) ? File.ReadAllText(file) : "";
        // Ten steps from 0.05 to 0.5. Only the last one is to be found in the file, once the
        // screen has closed.
        for (int i = 1; i <= 10; i++) game.SettingsFrame.MusicSlider!.Value = i / 20f;
        Assert.Equal(before, File.Exists(file) ? File.ReadAllText(file) : "");
        game.Menu.CloseSettings();
        Assert.Equal(0.5f, new PreferenceStore(dir).GetFloat(PlayerSettings.MusicVolumeKey));
    }

    /// <summary>
    /// The stored value is raw JSON, hence the inner quotes of the first row. Text gives full
    /// volume, and numbers outside 0 to 1 end at the nearer limit: 7 becomes 1 and -2 becomes 0.
    /// Only 0.3 is taken without a warning.
    /// </summary>
    [Theory]
    [InlineData("\"loud\"", 1f, true)]
    [InlineData("7", 1f, true)]
    [InlineData("-2", 0f, true)]
    [InlineData("0.3", 0.3f, false)]
    public void A_stored_volume_of_the_wrong_kind_is_named_and_replaced(string stored, float expected, bool warned)
    {
        // The cheats value is of the wrong kind in every row, so its warning is expected even
        // beside a good volume, and one bad setting must not keep the other from being checked.
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), $"{{\"{PlayerSettings.MusicVolumeKey}\": {stored}, \"{PlayerSettings.CheatsKey}\": \"yes\"}}");
        using var game = new MenuGame(dir, captureLog: true);
        game.Host.Frame();
        Assert.Equal(expected, game.Settings.MusicVolume, 4);
        Assert.False(game.Settings.Cheats);
        var warnings = game.Host.Log.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(warned, warnings.Any(w => w.Contains(PlayerSettings.MusicVolumeKey)));
        Assert.Contains(warnings, w => w.Contains(PlayerSettings.CheatsKey));
    }

    [Fact]
    public void F11_asks_the_window_for_full_screen_and_back_and_the_choice_is_kept()
    {
        using var game = new MenuGame(dir);
        var asked = new List<bool>();
        // Plays the window's part: it notes the request and then carries it out. Without the
        // assignment the host would not be full screen at the second press, and there would be
        // nothing to switch back.
        game.Host.FullScreenRequested = v => { asked.Add(v); game.Host.FullScreen = v; };
        game.ToLevelStart();
        game.Tap(Key.F11, framesAfter: 2);
        Assert.Equal(new[] { true }, asked);
        Assert.True(new PreferenceStore(dir).GetBool(PlayerSettings.FullScreenKey));
        game.Tap(Key.F11, framesAfter: 2);
        Assert.Equal(new[] { true, false }, asked);
        // The fallback is true, so false can only come from a stored value, not from a missing
        // key.
        Assert.False(new PreferenceStore(dir).GetBool(PlayerSettings.FullScreenKey, true));
    }

    [Fact]
    public void A_window_opened_full_screen_stays_so_when_the_stored_choice_is_windowed()
    {
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), $"{{\"{PlayerSettings.FullScreenKey}\": false}}");
        using var game = new MenuGame(dir);
        // Set before the first frame, so the host is already full screen when the stored choice is
        // applied.
        game.Host.FullScreen = true;
        var asked = new List<bool>();
        // Only takes notes and leaves the host's state alone; the list stays empty if the stored
        // false causes no request.
        game.Host.FullScreenRequested = asked.Add;
        game.Host.RunFrames(2);
        Assert.Empty(asked);
    }

    [Fact]
    public void The_cheat_switch_tells_its_listeners()
    {
        using var game = new MenuGame(dir);
        game.Host.Frame();
        var heard = new List<bool>();
        game.Settings.OnCheatsChanged += heard.Add;
        game.Settings.Cheats = true;
        // The same value again must stay silent: three assignments, but only two notices.
        game.Settings.Cheats = true;
        game.Settings.Cheats = false;
        Assert.Equal(new[] { true, false }, heard);
    }
}
