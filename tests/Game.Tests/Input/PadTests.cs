/*
 * Drives steering, menus and a whole level through a scripted gamepad and checks how the game
 * answers. The menu tests take a MenuGame, set axes or tap buttons on Host.ScriptedInput, run a
 * few frames and then read the joystick, the menu or the focus ring; that order matters because
 * the game handles input as its frames run. One test puts the steering input on a bare host, and
 * another lets a bot play on from a prepared save. PadAllocationTests compares the bytes allocated
 * by frames with and without pad activity.
 */
using Content.Bot;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using Engine.Storage;
using Engine.UI;

namespace Game.Tests;

public sealed class PadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each case has its own folder
    /// and no save passes from one to another. The bot test is the one that uses it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("korvath-pad-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its game is already disposed. The delete is
    /// recursive because the bot test leaves a save in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Joins the events into one line and folds a run of drags into a single one, since their
    /// number depends on how many frames ran. "down start drag drag drag up" becomes "down start
    /// drag up", while a repeated "down down" stays as it is and would fail the comparison.
    /// </summary>
    static string Shape(IEnumerable<string> events)
    {
        var list = new List<string>();
        foreach (var e in events) if (list.Count == 0 || list[^1] != e || e != "drag") list.Add(e);
        return string.Join(" ", list);
    }

    /// <summary>The menu game in its level with a pad plugged in before it began.</summary>
    static MenuGame PadLevel()
    {
        var game = new MenuGame();
        game.Host.ScriptedInput.PadConnect(true);
        // This frame lets the game notice the pad while no level is running. A pad that turns up
        // during a level pauses it, and the callers need a level that is playing.
        game.Host.Frame();
        return game.ToLevel();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_left_stick_steers_as_a_sideways_drag_past_its_dead_zone_and_letting_go_lets_go_of_the_finger(float side)
    {
        using var game = PadLevel();
        var pad = game.Host.ScriptedInput;
        var stick = game.Joystick;

        // inside the dead zone nothing happens
        pad.SetPadAxis(PadAxis.LeftX, side * 0.2f);
        // 0.2 gives no event and 0.3 below gives a drag, so the edge of the dead zone lies between
        // the two.
        game.Host.RunFrames(5);
        Assert.Empty(game.Stick);

        // just past it, a drag already past the joystick's threshold, leaning a little
        pad.SetPadAxis(PadAxis.LeftX, side * 0.3f);
        game.Host.RunFrames(10);
        Assert.True(stick.IsDragging);
        Assert.Equal(MathF.Sign(side), MathF.Sign(stick.RelativePos.X));
        // The lower bound is what makes the press count as a drag. The upper one is the plain 0.3
        // share of JoystickSize, which the finger may not pass.
        Assert.InRange(MathF.Abs(stick.RelativePos.X), stick.DragThreshold, stick.JoystickSize * 0.3f);
        Assert.Equal(0f, stick.RelativePos.Y);

        // all the way: the joystick's full deflection
        pad.SetPadAxis(PadAxis.LeftX, side);
        game.Host.RunFrames(10);
        Assert.Equal(new Vector2(side, 0f), stick.RelativeNormPos);

        pad.SetPadAxis(PadAxis.LeftX, 0f);
        game.Host.Frame();
        Assert.False(stick.IsDown);
        // The stick went from 0.3 to full without returning to the middle, so it is one unbroken
        // press: one down and one start, and the up comes only with the axis at 0.
        Assert.Equal("down start drag up finish", Shape(game.Stick));
    }

    [Fact]
    public void Start_pauses_and_resumes_and_the_d_pad_and_south_button_work_the_menus_with_the_focus_drawn()
    {
        using var game = PadLevel();
        var pad = game.Host.ScriptedInput;
        var focus = game.Menu.Focus!;

        pad.TapPadButton(PadButton.Start);
        game.Host.RunFrames(2);
        Assert.True(game.Menu.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        // Pausing puts the focus on the resume button by itself, so the first press down lands on
        // the settings button and not on resume.
        Assert.Same(game.PauseFrame.ResumeButton, focus.Focused);
        Assert.True(focus.RingShown);
        // the ring is drawn round the focused button
        game.Host.Frame();
        var ring = focus.Ring!.ScreenRect;
        var button = game.PauseFrame.ResumeButton!.RectTransform.ScreenRect;
        // The ring may be larger than the button, so its edges are compared as "at or outside" and
        // not as equal.
        Assert.True(ring.X <= button.X && ring.Y <= button.Y && ring.X + ring.Width >= button.X + button.Width, $"ring {ring} button {button}");

        pad.TapPadButton(PadButton.DPadDown);
        game.Host.RunFrames(2);
        Assert.Same(game.PauseFrame.SettingsButton, focus.Focused);
        pad.TapPadButton(PadButton.South);
        game.Host.RunFrames(4);
        Assert.True(game.SettingsFrame.IsShown);

        // down the settings to the accessibility page and into it, East back out, and East again to the pause screen
        game.Host.RunFrames(2);
        // Walks down until the accessibility button has the focus, without fixing how many buttons
        // lie above it. The limit of 12 presses ends the loop if the button is never reached, and
        // the assertion after it then fails.
        for (int i = 0; i < 12 && focus.Focused != game.SettingsFrame.AccessibilityButton; i++)
        {
            pad.TapPadButton(PadButton.DPadDown);
            game.Host.RunFrames(2);
        }
        Assert.Same(game.SettingsFrame.AccessibilityButton, focus.Focused);
        pad.TapPadButton(PadButton.South);
        game.Host.RunFrames(4);
        Assert.True(game.Menu.AccessibilityFrame!.IsShown);
        pad.TapPadButton(PadButton.East);
        game.Host.RunFrames(2);
        Assert.True(game.SettingsFrame.IsShown);
        pad.TapPadButton(PadButton.East);
        game.Host.RunFrames(2);
        Assert.True(game.PauseFrame.IsShown);

        // the mouse moved: the ring goes, the pad's next press brings it back
        pad.PointerMove(new Vector2(10f, 10f));
        game.Host.RunFrames(2);
        Assert.False(focus.RingShown);
        pad.TapPadButton(PadButton.DPadUp);
        game.Host.RunFrames(2);
        Assert.True(focus.RingShown);

        // Start resumes from wherever the focus is: the press up has just moved it, and South is
        // not needed.
        pad.TapPadButton(PadButton.Start);
        game.Host.RunFrames(2);
        Assert.False(game.Menu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(focus.RingShown);
    }

    [Theory]
    [InlineData(true, "Controller connected")]
    [InlineData(false, "Controller disconnected")]
    public void Plugging_or_pulling_out_a_pad_in_a_level_pauses_and_says_so(bool plugIn, string notice)
    {
        using var game = new MenuGame();
        // To be pulled out, the pad must be there first. It is connected before the level so that
        // its arrival does not cause the pause being tested.
        if (!plugIn) game.Host.ScriptedInput.PadConnect(true);
        game.Host.Frame();
        game.ToLevel();
        game.Host.RunFrames(3);
        Assert.False(game.Menu.IsPaused);

        game.Host.ScriptedInput.PadConnect(plugIn);
        game.Host.RunFrames(2);
        Assert.True(game.Menu.IsPaused);
        Assert.Equal(notice, game.Menu.PadNotice);
        Assert.Equal(notice, game.PauseFrame.Notice!.Value);

        // resumed, the notice goes; outside a level the pad comes and goes without a pause
        game.Menu.Resume();
        // Read straight after Resume with no frame between, so the notice must be cleared by the
        // call itself.
        Assert.Equal("", game.PauseFrame.Notice.Value);
        // The level is running again here, so the opposite change of the pad pauses it a second
        // time.
        game.Host.ScriptedInput.PadConnect(!plugIn);
        game.Host.RunFrames(2);
        Assert.True(game.Menu.IsPaused);
    }

    [Fact]
    public void Pad_and_mouse_work_side_by_side_and_a_real_press_takes_over_from_the_stick()
    {
        using var game = PadLevel();
        var input = game.Host.ScriptedInput;
        input.SetPadAxis(PadAxis.LeftX, 1f);
        game.Host.RunFrames(5);
        Assert.True(game.Joystick.IsDragging);
        // Drops the events of the stick's own press, so the next comparison sees only the change
        // from stick to mouse.
        game.Stick.Clear();

        var mouse = new Vector2(200f, 300f);
        input.PointerDown(mouse);
        game.Host.RunFrames(2);
        // The stick's finger is lifted and its drag finished before the mouse goes down, so the
        // joystick never has two presses at once. No "start" follows, because the mouse has not
        // moved.
        Assert.Equal("up finish down", Shape(game.Stick));
        Assert.Equal(mouse, game.Joystick.StartPos);
        input.PointerUp();
        game.Host.Frame();

        // the stick still leaning steers again once the mouse is up
        game.Host.RunFrames(3);
        // The axis was never set back from 1, so no new pad input is needed: once the mouse lets
        // go, the held lean presses and drags again.
        Assert.True(game.Joystick.IsDragging);
        Assert.True(game.Joystick.RelativePos.X > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_the_stage_is_aimed_by_hand_the_right_trigger_fires_and_the_right_stick_moves_the_aim(bool keepFiring)
    {
        using var host = EngineHost.CreateHeadless();
        // Wraps the scripted input and becomes the host's source on the next line, so the joystick
        // sees the finger this class makes out of pad input. Firing is allowed throughout; only
        // KeepFiring differs between the two cases.
        var input = new KeyboardSteerInput(host, host.ScriptedInput) { FireAllowed = () => true, KeepFiring = () => keepFiring };
        host.InputSource = input;
        var stick = new SceneObject("stick").AddComponent<VirtualJoystick>();
        host.ScriptedInput.PadConnect(true);
        host.RunFrames(3);
        // kept firing, the stand fires with no trigger held
        Assert.Equal(keepFiring, stick.IsDragging);

        host.ScriptedInput.SetPadAxis(PadAxis.RightTrigger, 1f);
        host.RunFrames(3);
        Assert.True(stick.IsDragging);
        // Taken with the trigger already held, so the difference measured later comes from the
        // right stick and not from the press itself.
        var before = stick.CurrentPos;
        host.ScriptedInput.PadRightStick(new Vector2(0.7f, 0.7f));
        host.RunFrames(5);
        Assert.True(stick.CurrentPos.X > before.X && stick.CurrentPos.Y > before.Y, $"{before} to {stick.CurrentPos}");
        host.ScriptedInput.PadRightStick(Vector2.Zero);
        host.ScriptedInput.SetPadAxis(PadAxis.RightTrigger, 0f);
        host.RunFrames(2);
        Assert.Equal(keepFiring, stick.IsDown);
    }

    [Fact]
    public void With_the_pad_alone_the_bot_plays_a_level_with_a_defence_stand_through_a_pause_to_the_next_level()
    {
        // the second level, which has a defence stand
        new PreferenceStore(dir).SetString("GameSave", "{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":0}");
        using var game = new BotGame(usePad: true, dataDir: dir);
        var input = game.Host.ScriptedInput;
        bool pointerUsed = false, aimed = false, paused = false, resumed = false;
        var menu = game.Host.FindObjectsOfType<GameMenu>().Single();
        int ends = 0;
        SignalBus.StageFinish.AddListener(_ => ends++);
        string? started = null;

        // Serves as the condition of both waits and also gathers evidence while they poll: whether
        // a finger was ever down, the first level's scene name and whether the bot has aimed. The
        // flags are only ever set, so a brief moment is not lost.
        bool Step()
        {
            if (input.IsDown) pointerUsed = true;
            started ??= SignalBus.CurrentLevel.Value?.SceneName;
            if (game.Bot.Activity == BotActivity.Aim) aimed = true;
            return game.Recorder.LevelsFinished >= 1;
        }
        // Step stands on the left of the || so that it runs at every poll. It also ends the wait
        // if the level finishes early, and the next assertion then reports that at once instead of
        // letting the time run out.
        game.Host.Until("a defence stand aimed at", () => Step() || (SignalBus.CurrentStage.Value is DefenceRaidStage { IsAwake: true } && aimed), 200f,
            () => $"bot: {game.Bot.Activity.Text()}, stage: {SignalBus.CurrentStage.Value?.Name}");

        Assert.Equal(0, game.Recorder.LevelsFinished);
        Assert.IsType<DefenceRaidStage>(SignalBus.CurrentStage.Value);
        // in the middle of the stand, Start pauses and Start resumes
        input.TapPadButton(PadButton.Start);
        game.Host.RunFrames(3);
        paused = menu.IsPaused && Time.TimeScale == 0f;
        game.Host.RunFrames(30);
        Assert.True(menu.IsPaused, "the pause did not hold while the bot played on");
        input.TapPadButton(PadButton.Start);
        game.Host.RunFrames(3);
        resumed = !menu.IsPaused && Time.TimeScale > 0f;

        game.Host.Until("the level ended", Step, 300f, () => $"results: {game.Recorder.ToText()}; bot: {game.Bot.Activity.Text()}");
        // the result screen's next button, pressed with the pad, starts the next level
        game.Host.Until("the next level started", () => game.Machine.CurrentState is LevelState && SignalBus.CurrentLevel.Value?.SceneName != started, 30f,
            () => $"state {game.Machine.CurrentState?.GetType().Name}");

        Assert.Equal("Level02", started);
        Assert.True(game.Recorder.Results[0].Won, game.Recorder.ToText());
        Assert.True(paused && resumed, $"paused {paused}, resumed {resumed}");
        Assert.False(pointerUsed, "the scripted finger was used");
        Assert.False(input.IsDown);
        Assert.True(game.Bot.Taps >= 2, $"only {game.Bot.Taps} presses of the south button");
        Assert.Empty(game.Problems);
    }
}

public sealed class PadAllocationTests
{
    [Fact]
    public void Steering_with_the_stick_and_walking_the_pause_screen_with_the_d_pad_allocate_nothing_once_warm()
    {
        using var game = new MenuGame();
        var pad = game.Host.ScriptedInput;
        pad.PadConnect(true);
        game.Host.Frame();
        game.ToLevel();
        // the fixture's own record of the joystick's events must not be what grows
        game.Stick.Capacity = 10_000;
        // the level's crate has landed: its first contacts are not the pad's
        game.Host.RunSeconds(5f);
        // Runs the action and a frame 30 times unmeasured, so that first-use allocations are over,
        // then returns the bytes the current thread allocates during the given number of rounds.
        long Measure(Action act, int frames)
        {
            for (int i = 0; i < 30; i++) { act(); game.Host.Frame(); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) { act(); game.Host.Frame(); }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        int n = 0;
        // a lean that changes every quarter second: the finger dragged to where the stick puts it
        long steering = Measure(() => pad.SetPadAxis(PadAxis.LeftX, 0.6f + 0.4f * ((n++ / 15) % 2)), 120);
        pad.SetPadAxis(PadAxis.LeftX, 0f);
        game.Host.RunFrames(3);
        // the level itself (its clock's routine) allocates a little each frame: the pad must add nothing to that
        long level = Measure(() => { }, 120);
        game.Menu.Pause();
        // Presses once every ten frames, up and down in turn: at 150 the counter has become 151,
        // and 15 is odd, so up; at 160 it has become 161, and 16 is even, so down.
        long menus = Measure(() => { if (n++ % 10 == 0) pad.TapPadButton((n / 10) % 2 == 0 ? PadButton.DPadDown : PadButton.DPadUp); }, 120);
        long idle = Measure(() => { }, 120);
        pad.PadConnect(false);
        game.Host.Frame();
        long idleNoPad = Measure(() => { }, 120);
        // Steering is held to the level's own figure, over the same 120 frames, while the paused
        // measurements below must be exactly zero.
        Assert.Equal(level, steering);
        Assert.Equal((0L, 0L, 0L), (menus, idle, idleNoPad));
    }
}
