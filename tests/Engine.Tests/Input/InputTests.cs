/*
 * Checks how scripted pointer, key and pad events become per-frame input state. Each test queues
 * events on the host's ScriptedInput, runs frames, and turns what Input reports into a short
 * string, so a whole sequence of frames can be compared at once. Queued events have no effect
 * until a frame runs, and a second press or release of the same button waits for a later frame.
 * The last test checks the conversion of raw trigger readings on its own.
 */
namespace Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Puts the edge words, which hold for one frame, before the lasting state, so a press reads
    /// "pressed down" at first and "down" after that.
    /// </summary>
    static string Pointer() => $"{(Input.GetMouseButtonDown(0) ? "pressed " : "")}{(Input.GetMouseButtonUp(0) ? "released " : "")}{(Input.GetMouseButton(0) ? "down" : "up")} at {Input.PointerPosition.X},{Input.PointerPosition.Y}";

    [Fact]
    public void A_scripted_finger_presses_drags_and_releases_with_one_edge_per_frame()
    {
        using var host = Trace.Host();
        var finger = host.ScriptedInput;
        finger.PointerDown(new Vector2(100, 200));
        host.Frame();
        Assert.Equal("pressed down at 100,200", Pointer());
        finger.PointerMove(new Vector2(150, 220));
        host.Frame();
        Assert.Equal("down at 150,220", Pointer());
        Assert.Equal(1, Input.TouchCount);
        // Released without a position, the finger stays where it last was, at 150,220.
        finger.PointerUp();
        host.Frame();
        Assert.Equal("released up at 150,220", Pointer());
        host.Frame();
        Assert.Equal("up at 150,220", Pointer());
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Queued_transitions_are_spread_over_frames_so_none_is_lost()
    {
        using var host = Trace.Host();
        var finger = host.ScriptedInput;
        finger.PointerDown(new Vector2(1, 1));
        finger.PointerMove(new Vector2(2, 2));
        finger.PointerUp(new Vector2(3, 3));
        finger.PointerDown(new Vector2(4, 4));
        finger.PointerUp();
        var seen = new List<string>();
        for (int i = 0; i < 5; i++) { host.Frame(); seen.Add(Pointer()); }
        // The first frame takes the press at 1,1 and also the move to 2,2, as a move is no
        // transition. The release must wait for the second frame, the next press for the third and
        // its release for the fourth, leaving nothing for the fifth.
        Assert.Equal(new[] { "pressed down at 2,2", "released up at 3,3", "pressed down at 4,4", "released up at 4,4", "up at 4,4" }, seen);
        Assert.Equal(0, finger.Pending);
    }

    static string Keys(Key k) => $"{(Input.GetKeyDown(k) ? "down " : "")}{(Input.GetKeyUp(k) ? "up " : "")}{(Input.GetKey(k) ? "held" : "free")}";

    [Fact]
    public void Keys_have_down_held_and_up_edges_and_taps_last_one_frame()
    {
        using var host = Trace.Host();
        var keys = host.ScriptedInput;
        var seen = new List<string>();
        // Appends to the same list on each call, so the frames before and after the release of
        // Space form one sequence.
        void Run(int frames) { for (int i = 0; i < frames; i++) { host.Frame(); seen.Add($"{Keys(Key.Space)} / {Keys(Key.R)}"); } }

        keys.KeyDown(Key.Space);
        keys.TapKey(Key.R);
        keys.TapKey(Key.R);
        Run(2);
        // Queued while the second tap of R is still waiting; the third frame then shows Space
        // going up and R going down together, since different keys do not hold each other back.
        keys.KeyUp(Key.Space);
        Run(3);
        Assert.Equal(new[]
        {
            "down held / down held",
            "held / up free",
            "up free / down held",
            "free / up free",
            "free / free",
        }, seen);
    }
}

public class PadInputTests
{
    static string Pad()
    {
        var p = Input.Pad;
        return $"{(p.Connected ? "in" : "out")}{(p.ConnectedThisFrame ? " plugged" : "")}{(p.DisconnectedThisFrame ? " pulled" : "")}"
            + $" south {(p.GetButtonDown(PadButton.South) ? "pressed " : "")}{(p.GetButtonUp(PadButton.South) ? "released " : "")}{(p.GetButton(PadButton.South) ? "down" : "up")}"
            + $" lx {p.GetAxis(PadAxis.LeftX)} rt {p.GetAxis(PadAxis.RightTrigger)}";
    }

    [Fact]
    public void A_scripted_pad_plugs_in_presses_with_one_edge_per_frame_holds_its_axes_and_rests_when_pulled_out()
    {
        using var host = EngineHost.CreateHeadless();
        var pad = host.ScriptedInput;
        // a pad not plugged in takes nothing
        pad.PadButtonDown(PadButton.South);
        pad.SetPadAxis(PadAxis.LeftX, 0.5f);
        host.Frame();
        Assert.Equal("out south up lx 0 rt 0", Pad());

        pad.PadConnect(true);
        pad.PadButtonDown(PadButton.South);
        pad.PadButtonUp(PadButton.South);
        // Both values are out of range on purpose: the stick comes out as -1, and the trigger,
        // which has no negative side, as 0.
        pad.SetPadAxis(PadAxis.LeftX, -2f);
        pad.SetPadAxis(PadAxis.RightTrigger, -1f);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++) { host.Frame(); seen.Add(Pad()); }
        // queued in order: the axes come with the release queued before them
        Assert.Equal(new[]
        {
            "in plugged south pressed down lx 0 rt 0",
            "in south released up lx -1 rt 0",
            "in south up lx -1 rt 0",
        }, seen);

        // Two taps are four transitions, so they take four frames, and the stick keeps its -1
        // throughout.
        pad.TapPadButton(PadButton.South);
        pad.TapPadButton(PadButton.South);
        seen.Clear();
        for (int i = 0; i < 4; i++) { host.Frame(); seen.Add(Pad()); }
        Assert.Equal(new[] { "in south pressed down lx -1 rt 0", "in south released up lx -1 rt 0", "in south pressed down lx -1 rt 0", "in south released up lx -1 rt 0" }, seen);

        pad.PadButtonDown(PadButton.South);
        pad.SetPadAxis(PadAxis.RightTrigger, 0.75f);
        host.Frame();
        // Pulled out with South held and both axes off centre, the pad must still report a release
        // edge, and both axes must return to 0.
        pad.PadConnect(false);
        host.Frame();
        Assert.Equal("out pulled south released up lx 0 rt 0", Pad());
    }

    /// <summary>
    /// The cases fit (raw + 1) / 2 capped at 1: a raw 0 gives 0.5, and a raw 3 would give 2 but is
    /// held to 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void The_windows_trigger_reading_runs_from_rest_to_fully_pulled(float raw, float pulled)
        => Assert.Equal(pulled, Engine.Desktop.GamepadInput.Trigger(raw));
}
