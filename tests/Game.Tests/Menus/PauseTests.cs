/*
 * Drives the pause menu through a running game and checks what stops, what keeps running and what
 * ends the pause. Every test builds a MenuGame, brings it to a level or to the start screen, then
 * acts by key, click, direct menu call or host notice and reads the menu, its frames and the time
 * scale. Time.TimeScale is global: 0 while paused and 1 otherwise. Frames are run between most
 * actions and checks, and where none is run the effect must come within the call itself.
 */
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using Engine.UI;

namespace Game.Tests;

public class PauseTests
{
    [Fact]
    public void Escape_in_a_level_stops_game_time_and_physics_and_resumes_where_it_was()
    {
        using var game = new MenuGame().ToLevel();
        game.Host.RunFrames(20);
        var clock = game.Clock!;
        var crate = game.Crate!;

        game.Tap(Key.Escape);
        Assert.True(game.Menu.IsPaused);
        Assert.True(game.PauseFrame.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        // The snapshot is taken once the pause holds, so the 60 frames below must leave these
        // values exactly equal, with no tolerance.
        var (time, steps, ticks, seen) = (Time.GameTime, clock.FixedSteps, clock.RoutineTicks, clock.SeenGameTime);
        var (position, velocity) = (crate.Position, crate.Velocity);
        int updates = clock.Updates;

        game.Host.RunFrames(60);
        Assert.Equal(time, Time.GameTime);
        Assert.Equal(steps, clock.FixedSteps);
        Assert.Equal(ticks, clock.RoutineTicks);
        Assert.Equal(seen, clock.SeenGameTime);
        Assert.Equal(position, crate.Position);
        Assert.Equal(velocity, crate.Velocity);
        // behaviours still run (the menus answer), only nothing moves
        Assert.True(clock.Updates > updates);

        // No extra frames after the key, so that the time measured below covers just the few
        // frames run by hand.
        game.Tap(Key.Escape, framesAfter: 0);
        game.Host.Frame();
        Assert.False(game.Menu.IsPaused);
        Assert.False(game.PauseFrame.IsShown);
        Assert.Equal(1f, Time.TimeScale);
        // the next frame goes on from the stopped moment, at the speed it had
        game.Host.Frame();
        // At 60 frames a second one frame is about 0.017 s. The upper bound of 0.05 fails if the
        // 60 paused frames are made up for on resuming.
        Assert.InRange(Time.GameTime - time, 0.001f, 0.05f);
        game.Host.RunFrames(30);
        Assert.True(crate.Position.Y < position.Y);
        Assert.True(clock.FixedSteps > steps);
        Assert.True(clock.RoutineTicks > ticks);
    }

    [Fact]
    public void The_pause_screen_buttons_resume_open_the_settings_and_quit()
    {
        using var game = new MenuGame().ToLevel();
        game.Menu.Pause();
        game.Host.Frame();

        game.Click(game.PauseFrame.SettingsButton!);
        Assert.True(game.SettingsFrame.IsShown);
        Assert.False(game.PauseFrame.IsShown);
        // The settings take the place of the pause screen, but the pause itself must hold beneath
        // them.
        Assert.True(game.Menu.IsPaused);

        // Escape backs out of the settings to the pause screen, then resumes
        game.Tap(Key.Escape);
        Assert.False(game.SettingsFrame.IsShown);
        Assert.True(game.PauseFrame.IsShown);
        // Opened a second time to try the other way back, the button instead of Escape.
        game.Click(game.PauseFrame.SettingsButton!);
        game.Click(game.SettingsFrame.BackButton!);
        Assert.False(game.SettingsFrame.IsShown);
        Assert.True(game.PauseFrame.IsShown);

        game.Click(game.PauseFrame.ResumeButton!);
        Assert.False(game.Menu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);

        // Resuming closed the menu, so it has to be paused again before the quit button can be
        // clicked.
        game.Menu.Pause();
        game.Host.Frame();
        game.Click(game.PauseFrame.QuitButton!);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void Escape_outside_a_level_quits_and_the_quit_notice_saves_the_progress()
    {
        var dir = Directory.CreateTempSubdirectory("korvath-pause-").FullName;
        try
        {
            // The inner block disposes the game before the save is read and the folder deleted.
            // The finally clause removes the folder even when a check fails.
            using (var game = new MenuGame(dir).ToLevelStart())
            {
                game.Tap(Key.Escape);
                Assert.True(game.Host.QuitRequested);
                Assert.False(game.Menu.IsPaused);
                Assert.Equal(1f, Time.TimeScale);
                // what the application does once the loop sees the request
                game.Host.NotifyQuit();
            }
            var saved = File.ReadAllText(Path.Combine(dir, Engine.Storage.PreferenceStore.FileName));
            // Looks for the key name alone; the saved values are not compared.
            Assert.Contains("GameSave", saved);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Losing_focus_pauses_a_level_and_coming_back_leaves_it_paused()
    {
        using var game = new MenuGame().ToLevel();
        game.Host.NotifyPause(true);
        game.Host.Frame();
        Assert.True(game.Menu.IsPaused);
        Assert.True(game.PauseFrame.IsShown);
        game.Host.NotifyPause(false);
        // Gives an automatic resume three frames to show itself; the player has to resume by hand.
        game.Host.RunFrames(3);
        Assert.True(game.Menu.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_on_the_start_screen_pauses_nothing()
    {
        using var game = new MenuGame().ToLevelStart();
        // The same notice as in a level, but with no level running there is nothing to pause, and
        // a time scale of 0 would freeze the start screen.
        game.Host.NotifyPause(true);
        game.Host.Frame();
        Assert.False(game.Menu.IsPaused);
        Assert.False(game.PauseFrame.IsShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Leaving_the_level_while_paused_ends_the_pause()
    {
        using var game = new MenuGame().ToLevel();
        game.Menu.Pause();
        game.Host.Frame();
        // No frame runs before the checks, so leaving must end the pause within SetState.
        // Otherwise the next level would load with time stopped.
        game.Machine.SetState<LevelLoadState>();
        Assert.False(game.Menu.IsPaused);
        Assert.False(game.PauseFrame.IsShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_game_sounds_wait_during_the_pause()
    {
        using var game = new MenuGame().ToLevel();
        var player = GameAudioPlayer.Instance;
        // A clip longer than a second cannot run out during the few frames played here, so a
        // silent source means paused, not finished. First throws if no such clip exists.
        var pooled = player.Play(player.Audios.First(a => a.Clip != null && a.Clip.Length > 1f), 0f);
        game.Host.Frame();
        Assert.True(pooled.Source!.IsPlaying);

        game.Menu.Pause();
        game.Host.RunFrames(5);
        Assert.True(pooled.Source.IsPaused);
        // A paused source must keep its place among the active ones; if it were taken back as
        // finished, resuming could not continue it.
        Assert.Contains(pooled, player.ActiveSources);

        game.Menu.Resume();
        game.Host.Frame();
        Assert.True(pooled.Source.IsPlaying);
    }

    /// <summary>
    /// Two 9:16 portrait windows, a 16:9 landscape one, and the extremes of 4:1 and 1:4.
    /// </summary>
    public static TheoryData<int, int> WindowShapes => new() { { 540, 960 }, { 1080, 1920 }, { 1600, 900 }, { 2400, 600 }, { 600, 2400 } };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_menus_stay_inside_the_window_and_the_view_takes_its_shape(int width, int height)
    {
        using var game = new MenuGame().ToLevel();
        game.Menu.Pause();
        game.Host.Frame();
        // resized after it was built, as a window is
        game.Host.ScreenSize = (width, height);
        game.Host.Frame();
        AssertInside(game, game.PauseFrame.Transform, width, height);
        // The cast comes before the division: 540 / 960 in whole numbers would be 0 instead of
        // 0.5625.
        Assert.Equal((float)width / height, game.Camera!.Aspect, 4);
        game.Menu.OpenSettings();
        game.Host.Frame();
        AssertInside(game, game.SettingsFrame.Transform, width, height);
    }

    /// <summary>
    /// Checks the screen rectangles found under the frame against the window, with half a pixel of
    /// slack for rounding. The list must not be empty, or the loop would pass without checking
    /// anything.
    /// </summary>
    static void AssertInside(MenuGame game, Transform frame, int width, int height)
    {
        var rects = frame.SceneObject.GetComponentsInChildren<RectTransform>();
        Assert.NotEmpty(rects);
        const float slack = 0.5f;
        foreach (var rect in rects)
        {
            var r = rect.ScreenRect;
            Assert.True(r.XMin >= -slack && r.YMin >= -slack && r.XMax <= width + slack && r.YMax <= height + slack,
                $"{rect.SceneObject.Name} at {r} spills out of {width}x{height}");
        }
        // and it is not shrunk to nothing: the panel fills most of the window one way or the other
        var panel = ((RectTransform)frame.Find("Panel")!).ScreenRect;
        // One direction is enough, since a panel that keeps its proportions cannot fill both in an
        // extreme window. For 2400x600 it must be at least 1440 wide or 240 high.
        Assert.True(panel.Width >= width * 0.6f || panel.Height >= height * 0.4f, $"panel {panel} in {width}x{height}");
    }
}
