using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Desktop;
using RColor = Raylib_cs.Color;

namespace Engine.Tests;

/// <summary>
/// What the X server shows of the window: a drawn picture reaches the screen by the next frame, the last one even when
/// nothing more is drawn, and a fixed rate holds drawn frames apart.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowPresentTests
{
    static readonly RColor Red = new(230, 20, 20, 255), Blue = new(20, 40, 230, 255);

    [DisplayFact]
    public void EachPictureIsShownByTheNextFrameAndTheLastOneOnceNothingMoreIsDrawn()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions());
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 200, Height = 200, Title = "present test", FrameRate = 0 });
        using var screen = new XScreen();

        window.Drawer.ClearColor = Red;
        Assert.True(window.RunFrame());
        window.Drawer.ClearColor = Blue;
        Assert.True(window.RunFrame());
        // the red picture was filled while the second frame's rules ran, and shown before it drew
        screen.AssertShows(Red, "the first picture, once the second frame was drawn");

        // a frame that draws nothing (a replay played fast, say) still shows what waits
        host.Drawer = null;
        Assert.True(window.RunFrame());
        screen.AssertShows(Blue, "the second picture, after a frame that drew nothing");
        host.Drawer = window.Drawer;
    }

    [DisplayFact]
    public void AFixedRateHoldsDrawnFramesApart()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions());
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 200, Height = 200, Title = "rate test", FrameRate = 20 });
        Assert.True(window.RunFrame());
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) Assert.True(window.RunFrame());
        // ten periods of 50 ms; a busy machine only makes it longer
        Assert.True(clock.Elapsed.TotalSeconds >= 0.45, $"10 frames at 20 a second took {clock.Elapsed.TotalSeconds:0.000} s");
    }

    /// <summary>Reads the screen's pixels back from the X server, as a person sees them.</summary>
    sealed class XScreen : IDisposable
    {
        readonly nint display = XOpenDisplay(0);

        public XScreen() => Assert.True(display != 0, "cannot open the X display");

        public void AssertShows(RColor expected, string what)
        {
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            int x = (int)origin.X + Raylib_cs.Raylib.GetScreenWidth() / 2, y = (int)origin.Y + Raylib_cs.Raylib.GetScreenHeight() / 2;
            (byte R, byte G, byte B) seen = default;
            // the server copies the picture in on its own time: give it a moment
            for (int tries = 0; tries < 50; tries++)
            {
                seen = Pixel(x, y);
                if (Near(seen.R, expected.R) && Near(seen.G, expected.G) && Near(seen.B, expected.B)) return;
                Thread.Sleep(20);
            }
            Assert.Fail($"{what}: expected {expected.R},{expected.G},{expected.B} at the window's centre, saw {seen.R},{seen.G},{seen.B}");
        }

        static bool Near(byte a, byte b) => Math.Abs(a - b) <= 8;

        (byte R, byte G, byte B) Pixel(int x, int y)
        {
            const int ZPixmap = 2;
            nint image = XGetImage(display, XDefaultRootWindow(display), x, y, 1, 1, ~0UL, ZPixmap);
            Assert.True(image != 0, "the X server gave no picture back");
            // XImage: width, height, xoffset, format, then the data; 24-bit colour is 32 bits a pixel, blue first
            nint data = Marshal.ReadIntPtr(image, 16);
            try { return (Marshal.ReadByte(data, 2), Marshal.ReadByte(data, 1), Marshal.ReadByte(data, 0)); }
            finally
            {
                XFree(data);
                XFree(image);
            }
        }

        public void Dispose() => XCloseDisplay(display);

        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
        [DllImport("libX11.so.6")] static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
        [DllImport("libX11.so.6")] static extern int XFree(nint data);
    }
}
