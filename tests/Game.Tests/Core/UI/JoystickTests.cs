/*
 * Checks how VirtualJoystick turns pointer input into presses, drags and a deflection, how its
 * visualizer places ring and knob, and how PointerInformer passes on the pointer callbacks of a
 * graphic. The constructor adds a joystick to a headless host and logs its events to one list, so
 * their order is checked as well. Down, Move and Up each script one pointer change and then run
 * one frame, which is how the input reaches the objects.
 */
using DorivIriver.Core;
using Engine.UI;

namespace Game.Tests;

public sealed class JoystickTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    readonly VirtualJoystick stick;
    readonly List<string> events = new();

    public JoystickTests()
    {
        stick = new SceneObject("joystick").AddComponent<VirtualJoystick>();
        stick.OnDown += () => events.Add("down");
        stick.OnStartDrag += () => events.Add("start");
        stick.OnDrag += () => events.Add("drag");
        // Records IsDragging at the moment of the callback: it is still true in OnUp and already
        // false in OnFinishDrag after a drag, so the flag changes between the two.
        stick.OnUp += () => events.Add($"up dragging={stick.IsDragging}");
        stick.OnFinishDrag += () => events.Add($"finish dragging={stick.IsDragging}");
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    void Down(float x, float y) { host.ScriptedInput.PointerDown(new Vector2(x, y)); host.Frame(); }
    void Move(float x, float y) { host.ScriptedInput.PointerMove(new Vector2(x, y)); host.Frame(); }
    void Up() { host.ScriptedInput.PointerUp(); host.Frame(); }

    [Fact]
    public void A_tap_without_movement_is_a_press_and_a_release_only()
    {
        Down(300, 300);
        Assert.True(stick.IsDown);
        // Time alone does not start a drag: holding still for three frames raises nothing.
        host.RunFrames(3);
        Up();
        Assert.Equal(new[] { "down", "up dragging=False" }, events);
        Assert.False(stick.IsDragging);
        Assert.False(stick.IsDown);
    }

    /// <summary>
    /// The threshold applies to the length of the movement and includes the limit itself: (3, 4) is
    /// exactly 5 long and drags although neither axis reaches 5, while 4.9 along one axis does not.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, true)]     // exactly the threshold of 5
    [InlineData(0f, 5f, true)]
    [InlineData(4.9f, 0f, false)]
    [InlineData(-3f, -4f, true)]
    public void A_press_becomes_a_drag_at_the_threshold(float dx, float dy, bool drags)
    {
        Down(500, 500);
        Move(500 + dx, 500 + dy);
        Assert.Equal(drags, stick.IsDragging);
        Assert.Equal(drags, events.Contains("start"));
    }

    /// <summary>
    /// The deflection is the drag divided by the joystick size of 200, with its length limited to
    /// 1: 100 gives 0.5, -50 gives -0.25 and 400 gives 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0.5f, 0f)]
    [InlineData(400f, 0f, 1f, 0f)]
    [InlineData(0f, -50f, 0f, -0.25f)]
    [InlineData(300f, 400f, 0.6f, 0.8f)] // 500 long: shortened to 200 in the same direction
    public void The_deflection_is_the_drag_limited_to_the_joystick_size(float dx, float dy, float nx, float ny)
    {
        Down(500, 500);
        Move(500 + dx, 500 + dy);
        // RelativePos is not limited: for (300, 400) it keeps the full 500, while the normalised
        // value stops at (0.6, 0.8).
        Assert.Equal(new Vector2(dx, dy), stick.RelativePos);
        Assert.Equal(nx, stick.RelativeNormPos.X, 4);
        Assert.Equal(ny, stick.RelativeNormPos.Y, 4);
    }

    [Fact]
    public void A_drag_raises_start_then_drag_every_later_frame_then_up_before_finish()
    {
        Down(100, 100);
        Move(120, 100);
        Assert.Equal(new[] { "down", "start" }, events); // no drag in the frame that starts it
        // PreviousPos is the position of the frame before, here still the press point.
        Assert.Equal(new Vector2(100, 100), stick.PreviousPos);
        Assert.Equal(new Vector2(120, 100), stick.CurrentPos);

        Move(150, 100);
        host.Frame(); // held still: a drag all the same, with no movement
        Assert.Equal(stick.CurrentPos, stick.PreviousPos);
        Up();
        // The two drags come from the move to 150 and from the frame held still. The release adds
        // no drag of its own.
        Assert.Equal(new[] { "down", "start", "drag", "drag", "up dragging=True", "finish dragging=False" }, events);
        Assert.Equal(new Vector2(150, 100), stick.CurrentPos); // positions stay after the release
        Assert.Equal(new Vector2(100, 100), stick.StartPos);
    }

    [Fact]
    public void A_zero_joystick_size_gives_no_deflection_rather_than_nonsense()
    {
        // The size is the divisor of the deflection, so zero would turn 50 / 0 into infinity and 0
        // / 0 into NaN.
        stick.JoystickSize = 0f;
        Down(100, 100);
        Move(150, 100);
        Assert.Equal(Vector2.Zero, stick.RelativeNormPos);
    }

    /// <summary>
    /// Ring, knob and joystick are assigned before the visualizer wakes. The joystick may be null,
    /// which the test without one relies on.
    /// </summary>
    UIVirtialJoystickVisualizer MakeVisualizer(VirtualJoystick? joystick, bool shown)
    {
        var canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 1920));
        return new Template<UIVirtialJoystickVisualizer>("visualizer", () =>
        {
            var o = SceneObject.Create<RectTransform>("visualizer");
            o.Transform.SetParent(canvas.Transform, false);
            ((RectTransform)o.Transform).Stretch();
            var v = o.AddComponent<UIVirtialJoystickVisualizer>();
            var ring = SceneObject.Create<RectTransform>("ring");
            ring.Transform.SetParent(o.Transform, false);
            // The last argument puts the pivot in the middle, so the ring's position is that of
            // its centre.
            v.Base = ((RectTransform)ring.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
            var knob = SceneObject.Create<RectTransform>("knob");
            knob.Transform.SetParent(ring.Transform, false);
            v.Pad = ((RectTransform)knob.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            v.Joystick = joystick;
            v.isShownOnStart = shown;
            return v;
        }).Instantiate();
    }

    [Fact]
    public void The_visualizer_puts_the_ring_under_the_drag_start_and_the_knob_at_the_deflection()
    {
        var v = MakeVisualizer(stick, shown: false);
        host.Frame();
        // It was created hidden, so having a joystick is what makes it show itself.
        Assert.True(v.IsShown);
        // Kept for comparison, because the ring has to return here after the release.
        var rest = v.Base!.AnchoredPosition;

        Down(200, 700);
        Move(203, 700); // pressed, not yet dragging: the ring stays at rest
        Assert.Equal(rest, v.Base.AnchoredPosition);
        Move(300, 700);
        // The ring goes to the press point at 200 and not to the pointer at 300.
        Assert.Equal(new Vector2(200, 700), v.Base.ScreenPosition);
        // The drag of 100 over the joystick size of 200 gives the half deflection.
        Assert.Equal(new Vector2(50, 0), v.Pad!.AnchoredPosition); // half deflection × radius 100
        Up();
        Assert.Equal(rest, v.Base.AnchoredPosition);
        Assert.Equal(Vector2.Zero, v.Pad.AnchoredPosition);
    }

    [Fact]
    public void Without_a_joystick_the_visualizer_neither_shows_nor_moves()
    {
        var v = MakeVisualizer(null, shown: false);
        var rest = v.Base!.AnchoredPosition;
        // The joystick of the fixture does receive this drag; the visualizer just has no link to
        // it.
        Down(200, 700);
        Move(300, 700);
        Assert.False(v.IsShown);
        Assert.Equal(rest, v.Base.AnchoredPosition);
    }

    [Fact]
    public void The_pointer_informer_relays_the_callbacks_of_its_graphic()
    {
        var canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 1920));
        var o = SceneObject.Create<RectTransform>("pad");
        o.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)o.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        o.AddComponent<Image>();
        var informer = o.AddComponent<PointerInformer>();
        var seen = new List<string>();
        informer.OnEnter += _ => seen.Add("enter");
        informer.OnDown += e => seen.Add($"down {e.Position}");
        informer.OnUp += _ => seen.Add("up");
        informer.OnClick += _ => seen.Add("click");
        informer.OnExit += _ => seen.Add("exit");

        // The pad spans 100 to 300 on both axes, so the pointer starts outside it. The press at
        // (150, 150) then brings the enter as well as the down, and the last move brings the exit.
        Move(900, 900);
        Down(150, 150);
        Up();
        Move(900, 900);
        Assert.Equal(new[] { "enter", $"down {new Vector2(150, 150)}", "up", "click", "exit" }, seen);
    }
}
