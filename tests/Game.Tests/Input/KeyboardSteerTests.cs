/*
 * Checks that held keys reach the joystick as the drag of a finger, with the same events and
 * positions. The tests on MenuGame compare the events gathered in its Stick list, while the later
 * ones put a KeyboardSteerInput over a headless host's input themselves. Scripted keys and pointer
 * moves take effect only as frames run, so each change is followed by some frames before the
 * joystick is read. The last test goes on to the player's movement along a real level's road.
 */
using Content.Combat;
using Content.Levels;
using Content.Player;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.UI;

namespace Game.Tests;

public class KeyboardSteerTests
{
    /// <summary>The events with runs of drags counted once: what a listener sees in order.</summary>
    static string Shape(IEnumerable<string> events)
    {
        var list = new List<string>();
        // Only a drag right after another drag is dropped, so a doubled press or release still
        // shows: down, start, drag, drag, up becomes "down start drag up", but up, up stays "up
        // up".
        foreach (var e in events) if (list.Count == 0 || list[^1] != e || e != "drag") list.Add(e);
        return string.Join(" ", list);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    public void A_held_steer_key_gives_the_joystick_the_events_of_a_drag_to_that_side(Key key, float side)
    {
        using var game = new MenuGame().ToLevel();
        var stick = game.Joystick;

        // a finger dragged to the side, held, and let go
        var at = new Vector2(300f, 700f);
        game.Host.ScriptedInput.PointerDown(at);
        game.Host.Frame();
        // Four steps of 50 carry the finger 200 to the side, far enough for the normalised
        // position to reach its full 1 or -1.
        for (int i = 1; i <= 4; i++) { game.Host.ScriptedInput.PointerMove(at + new Vector2(side * 50f * i, 0f)); game.Host.Frame(); }
        game.Host.RunFrames(5);
        var fingerNorm = stick.RelativeNormPos;
        game.Host.ScriptedInput.PointerUp();
        game.Host.Frame();
        var finger = Shape(game.Stick);
        // The finger's events are already kept as text; clearing leaves the list to the key's drag
        // alone.
        game.Stick.Clear();

        game.Host.ScriptedInput.KeyDown(key);
        game.Host.RunFrames(10);
        Assert.True(stick.IsDragging);
        var keyNorm = stick.RelativeNormPos;
        game.Host.ScriptedInput.KeyUp(key);
        game.Host.Frame();

        // The sequence is spelled out first, so that two equally wrong or empty recordings cannot
        // pass by matching each other.
        Assert.Equal("down start drag up finish", finger);
        Assert.Equal(finger, Shape(game.Stick));
        Assert.Equal(fingerNorm, keyNorm);
        Assert.Equal(new Vector2(side, 0f), keyNorm);
        Assert.False(stick.IsDown);
    }

    [Fact]
    public void A_real_press_takes_over_from_the_keyboard_and_the_keyboard_waits_for_a_real_drag()
    {
        using var game = new MenuGame().ToLevel();
        var stick = game.Joystick;
        game.Host.ScriptedInput.KeyDown(Key.D);
        game.Host.RunFrames(5);
        // D has its drag under way by now. Clearing here makes the next recorded event the release
        // that the real press forces.
        game.Stick.Clear();

        // the keyboard's finger lifts for a frame, then the real press begins where the mouse is
        var mouse = new Vector2(200f, 300f);
        game.Host.ScriptedInput.PointerDown(mouse);
        game.Host.Frame();
        Assert.Equal("up finish", Shape(game.Stick));
        game.Host.Frame();
        Assert.Equal("up finish down", Shape(game.Stick));
        // The drag must start at the mouse. Measured from the keyboard's own start point, the
        // stick would jump aside at once.
        Assert.Equal(mouse, stick.StartPos);

        // the key still held does nothing while the real finger is down
        game.Host.ScriptedInput.PointerMove(mouse + new Vector2(-80f, 0f));
        game.Host.RunFrames(5);
        // D is still down and would pull to the right, so standing exactly 80 left of the press
        // shows that the mouse alone moves the stick.
        Assert.Equal(mouse + new Vector2(-80f, 0f), stick.CurrentPos);
        game.Host.ScriptedInput.PointerUp();
        game.Host.Frame();
        Assert.Equal("up finish down start drag up finish", Shape(game.Stick));

        // let go of the real finger, the held key steers again
        game.Host.RunFrames(3);
        Assert.True(stick.IsDragging);
        Assert.True(stick.RelativePos.X > 0f);
    }

    [Fact]
    public void The_keyboard_steers_only_in_a_level_that_is_not_paused()
    {
        // Stops at the level's start, before play has begun, where the key must leave the joystick
        // untouched.
        using var game = new MenuGame().ToLevelStart();
        game.Host.ScriptedInput.KeyDown(Key.A);
        game.Host.RunFrames(5);
        Assert.Empty(game.Stick);

        // Released before play begins, so the drag seen later comes from a new press and not from
        // a key held over.
        game.Host.ScriptedInput.KeyUp(Key.A);
        game.ToLevel();
        game.Host.ScriptedInput.KeyDown(Key.A);
        game.Host.RunFrames(5);
        Assert.True(game.Joystick.IsDragging);

        game.Menu.Pause();
        game.Host.RunFrames(3);
        // A was not released, so it is the pause that lifts the keyboard's finger and ends the
        // drag properly.
        Assert.False(game.Joystick.IsDown);
        Assert.EndsWith("up finish", Shape(game.Stick));
    }

    [Fact]
    public void The_keyboard_never_presses_on_a_control()
    {
        using var game = new MenuGame().ToLevel();
        // a button across the lower half of the screen, where the keyboard's finger would go first
        var canvas = Canvas.CreateScreenSpace("hud", new Vector2(1080f, 1920f));
        var buttonObj = SceneObject.Create<RectTransform>("big button");
        var rect = (RectTransform)buttonObj.Transform;
        rect.SetParent(canvas.RectTransform, false);
        // With zero offsets the anchors alone set the button's rectangle: the full width and the
        // lower 45% of the canvas.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0.45f);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        game.Host.Frame();

        game.Host.ScriptedInput.KeyDown(Key.D);
        game.Host.RunFrames(5);
        Assert.True(game.Joystick.IsDragging);
        // The drag still starts, but from a point outside the button.
        Assert.False(rect.ContainsScreenPoint(game.Joystick.StartPos));
        game.Host.ScriptedInput.KeyUp(Key.D);
        game.Host.Frame();

        // covering the whole screen leaves the keyboard nowhere to press
        rect.AnchorMax = Vector2.One;
        game.Host.Frame();
        game.Stick.Clear();
        game.Host.ScriptedInput.KeyDown(Key.D);
        game.Host.RunFrames(5);
        // With no free point left the keyboard gives up steering and does not press the button.
        // The click count covers both halves of the test.
        Assert.Empty(game.Stick);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Both cases press the same keys. Aimed by hand, Space opens the drag and Space closes it;
    /// otherwise Space does nothing, and the drag lasts just as long as the right arrow is held.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Where_the_stage_is_aimed_by_hand_the_space_bar_presses_and_the_steer_keys_slide_the_aim(bool handAimed)
    {
        using var host = EngineHost.CreateHeadless();
        var keyboard = new KeyboardSteerInput(host, host.ScriptedInput) { FireAllowed = () => handAimed };
        host.InputSource = keyboard;
        var stick = new SceneObject("stick").AddComponent<VirtualJoystick>();
        var events = new List<string>();
        stick.OnStartDrag += () => events.Add("start");
        stick.OnFinishDrag += () => events.Add("finish");
        host.Frame();

        host.ScriptedInput.KeyDown(Key.Space);
        host.RunFrames(5);
        Assert.Equal(handAimed, stick.IsDragging);
        // Space alone presses without leaning to a side.
        if (handAimed) Assert.Equal(0f, stick.RelativePos.X);

        // with a steer key too, the same drag leans to the side; aimed by hand it keeps sliding while held
        host.ScriptedInput.KeyDown(Key.Right);
        host.RunFrames(5);
        Assert.True(stick.RelativePos.X > 0f);
        host.Frame();
        // After five frames a steering drag has reached its full travel and stands still, so only
        // a sliding aim still moves between two frames.
        Assert.Equal(handAimed, stick.CurrentPos.X > stick.PreviousPos.X);
        host.ScriptedInput.KeyUp(Key.Right);
        host.RunFrames(3);
        // Taken three frames after the release and compared three frames later: the aim must
        // neither drift on nor spring back to the middle.
        var afterRelease = stick.RelativePos.X;
        host.RunFrames(3);
        // aimed by hand the drag goes on with the aim where the key left it; steering, the drag ends with the key
        Assert.Equal(handAimed, stick.IsDragging);
        Assert.Equal(afterRelease, stick.RelativePos.X);
        host.ScriptedInput.KeyUp(Key.Space);
        host.RunFrames(2);
        Assert.False(stick.IsDown);
        // one drag from the first key to the last
        Assert.Equal(new[] { "start", "finish" }, events);
    }

    [Fact]
    public void A_narrow_window_keeps_the_keyboard_drag_on_screen()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 300, ScreenHeight = 600 });
        // A travel of 400 cannot fit on a screen 300 wide, so it is cut to 120 and the finger
        // stays between 0 and 300.
        var keyboard = new KeyboardSteerInput(host, host.ScriptedInput) { Travel = 400f };
        host.InputSource = keyboard;
        host.ScriptedInput.KeyDown(Key.A);
        host.RunFrames(10);
        Assert.True(keyboard.IsActive);
        Assert.InRange(keyboard.FingerPosition.X, 0f, 300f);
        Assert.Equal(120f, keyboard.EffectiveTravel);
    }

    [Fact]
    public void In_a_shipped_level_the_keys_run_the_player_along_its_road_and_stop_it()
    {
        using var host = EngineHost.CreateHeadless();
        CombatContent.Register(host);
        // A static switch, set before the level loads so that its raid begins without a start from
        // the menu.
        RaidSceneLogic.AutoBegin = true;
        LevelStandIns.Register(host);
        PlayerTemplate.Register(host);
        LevelScenes.Register(host);
        host.Scenes.LoadSceneNow("Level01");
        PlayerStartScene.Build();
        // Wraps the host's current source, so the scripted keys pass through to it. The frame
        // after it comes before the player is looked up.
        host.InputSource = new KeyboardSteerInput(host, host.InputSource);
        host.Frame();
        var movement = SignalBus.Player.Value!.GetObserver<UnitPlayerMovement>()!;
        // the road runs to the right of a right-looking runner: forward is a drag to the left
        bool rightLooking = SignalBus.CurrentStage.Value is RoadRaidStage { IsRightLooking: true };
        Key forward = rightLooking ? Key.A : Key.D, back = rightLooking ? Key.D : Key.A;
        float start = movement.PathProgress;

        host.ScriptedInput.KeyDown(forward);
        host.RunSeconds(2f);
        Assert.True(movement.PathProgress > start, $"forward: {start} to {movement.PathProgress}");
        host.ScriptedInput.KeyUp(forward);
        // Leaves time to slow down before the resting point is taken. Over the next second the
        // progress may then differ by no more than 0.002.
        host.RunSeconds(0.5f);
        float stopped = movement.PathProgress;
        host.RunSeconds(1f);
        Assert.False(movement.IsMoving);
        Assert.InRange(movement.PathProgress - stopped, -0.002f, 0.002f);

        // the runner turns first, then runs back
        host.ScriptedInput.KeyDown(back);
        // Twice the time of the forward run, since turning round uses some of it. The result is
        // measured against the resting point, not the start.
        host.RunSeconds(4f);
        Assert.True(movement.PathProgress < stopped, $"back: {stopped} to {movement.PathProgress}");
    }
}
