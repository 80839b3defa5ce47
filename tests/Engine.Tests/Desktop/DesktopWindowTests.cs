/*
 * Drives a real desktop window with synthetic X11 input and checks what the host sees of it. Each
 * test takes the window lock, creates a host, opens a window on it and then sends events through
 * FakeX, whose coordinates are relative to the whole screen. Events reach the window through the X
 * server, so the tests run several frames before reading the host's input state. Pointer positions
 * arrive measured from the window's bottom left, while X counts down from the top.
 */
using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Engine.Tests;

[Collection(DesktopWindowCollection.Name)]
public class DesktopWindowTests
{
    /// <summary>
    /// Each draw appends the layer's name to a list shared by all such layers, so the list's order
    /// is the order of drawing.
    /// </summary>
    sealed class RecordingLayer(string name, int order, List<string> calls) : IDrawLayer
    {
        public int Order => order;
        public void Draw(EngineHost host) => calls.Add(name);
    }

    [DisplayFact]
    public void TheWindowFeedsTheHostItsSizePointerAndKeysAndDrawsItsLayersInOrder()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions());
        var calls = new List<string>();
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 300, Height = 400, Title = "window test" });
        // Added in the reverse of their drawing order, so the result below must come from Order
        // and not from the order of adding.
        window.Drawer.Add(new RecordingLayer("top", 10, calls));
        window.Drawer.Add(new RecordingLayer("bottom", -10, calls));

        Assert.True(window.RunFrame());
        Assert.Equal((300, 400), host.ScreenSize);
        Assert.Equal(["bottom", "top"], calls);
        Assert.Same(window.Input, host.InputSource);

        using var x = new FakeX();
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        // 50 right of the window's left edge and 100 below its top: 300 up from its bottom
        x.Move((int)origin.X + 50, (int)origin.Y + 100);
        x.Button(1, true);
        x.Key(0x77 /* w */, true);
        x.Key(0xff1b /* Escape */, true);
        // The server delivers events on its own schedule, so one frame might run before they
        // arrive.
        RunFrames(window, 3);
        Assert.True(host.InputState.PointerDown);
        Assert.Equal(new Vector2(50, 300), host.InputState.PointerPosition);
        Assert.True(host.InputState.GetKey(Key.W));
        Assert.True(host.InputState.GetKey(Key.Escape));
        // Raylib closes a window on Escape by default; here the key has to reach the game without
        // asking for a close.
        Assert.False(window.CloseRequested);

        x.Button(1, false);
        x.Key(0x77, false);
        x.Key(0xff1b, false);
        RunFrames(window, 3);
        Assert.False(host.InputState.PointerDown);
        Assert.False(host.InputState.GetKey(Key.W));

        // the window resizes freely and the host follows it
        Raylib_cs.Raylib.SetWindowSize(240, 320);
        RunFrames(window, 3);
        Assert.Equal((240, 320), host.ScreenSize);

        // A quit request shows up as false from the next RunFrame, which is how a frame loop
        // learns to end.
        Application.Quit();
        Assert.False(window.RunFrame());
    }

    [DisplayFact]
    public void APressAndReleaseThatArriveTogetherAreAClickAndAKeyTapIsAKeyPress()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions());
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 300, Height = 400, Title = "click test" });
        Assert.Null(window.Input.WhyNoButtonEdges);
        using var x = new FakeX();
        RunFrames(window, 2);
        // a loaded machine maps and focuses a new window late; presses over a window without focus are not its own
        for (int f = 0; f < 300 && !Raylib_cs.Raylib.IsWindowFocused(); f++) Assert.True(window.RunFrame());
        var origin = Raylib_cs.Raylib.GetWindowPosition();

        int clicks = 0, escapes = 0, spaces = 0;
        var at = new List<Vector2>();
        for (int i = 0; i < 6; i++)
        {
            // moved, pressed and released with no frame between: one fetch of the window's events holds them all
            x.Move((int)origin.X + 40 + 30 * i, (int)origin.Y + 100);
            // Both edges can fall inside one frame, so comparing the button's state from frame to
            // frame would find it up both times and miss the click.
            x.Button(1, true);
            x.Button(1, false);
            x.Key(0xff1b /* Escape */, true);
            x.Key(0xff1b, false);
            x.Key(0x20 /* space */, true);
            x.Key(0x20, false);
            // frames until all three are seen (the server may hand them over a little later under load), at least four
            int seen = clicks + escapes + spaces;
            // The total must rise by three for each round. The four-frame minimum also leaves time
            // for an event reported twice to show up and spoil the exact counts below, and the
            // limit of 120 stops a lost event from looping forever.
            for (int f = 0; f < 120 && (f < 4 || clicks + escapes + spaces < seen + 3); f++)
            {
                Assert.True(window.RunFrame());
                var input = host.InputState;
                // The position is taken in the frame of the press, since the next round moves the
                // pointer 30 pixels on.
                if (input.PointerPressedThisFrame) { clicks++; at.Add(input.PointerPosition); }
                if (input.GetKeyDown(Key.Escape)) escapes++;
                if (input.GetKeyDown(Key.Space)) spaces++;
            }
            Assert.False(host.InputState.PointerDown);
        }
        Assert.Equal(6, clicks);
        Assert.Equal(6, escapes);
        Assert.Equal(6, spaces);
        // The presses run from x = 40 to x = 190, and 100 below the top of a 400-high window is
        // 300 above its bottom.
        for (int i = 0; i < 6; i++) Assert.Equal(new Vector2(40 + 30 * i, 300), at[i]);
        Assert.False(window.CloseRequested);
    }

    /// <summary>
    /// A frame that returns false means the window wants to end, which fails the test at once.
    /// </summary>
    static void RunFrames(DesktopWindow window, int n)
    {
        for (int i = 0; i < n; i++) Assert.True(window.RunFrame());
    }

    /// <summary>Pointer and key events sent to the X server as if a user made them.</summary>
    sealed class FakeX : IDisposable
    {
        /// <summary>
        /// A null name makes Xlib use the DISPLAY environment variable. This connection is separate
        /// from the window's own and is closed in Dispose.
        /// </summary>
        readonly nint display = XOpenDisplay(0);

        public FakeX() => Assert.True(display != 0, "cannot open the X display");

        /// <summary>
        /// Xlib buffers requests, so without the flush the event could stay in this process while
        /// the frames run. Screen -1 means the one the pointer is on.
        /// </summary>
        public void Move(int x, int y) { XTestFakeMotionEvent(display, -1, x, y, 0); XFlush(display); }
        public void Button(uint button, bool down) { XTestFakeButtonEvent(display, button, down, 0); XFlush(display); }
        /// <summary>
        /// XTest takes physical keycodes, so the keysym is first looked up in the server's current
        /// keyboard mapping.
        /// </summary>
        public void Key(ulong keysym, bool down) { XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down, 0); XFlush(display); }
        public void Dispose() => XCloseDisplay(display);

        /// <summary>
        /// These signatures assume 64-bit Linux, where C's unsigned long is 8 bytes like ulong; the
        /// default marshalling of bool as a 4-byte integer matches X's Bool.
        /// </summary>
        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(nint display, ulong keysym);
        [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, bool isPress, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(nint display, uint keycode, bool isPress, ulong delay);
    }
}
