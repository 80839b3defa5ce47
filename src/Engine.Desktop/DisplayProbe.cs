using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks on Linux that an X display with OpenGL can be reached before raylib tries: its window set-up does not stop
/// when the display is missing and then crashes the process, so the player would get no message at all.
/// </summary>
public sealed unsafe class DisplayProbe : IDisposable
{
    nint x11, display;

    DisplayProbe() { }

    /// <summary>
    /// Opens the display and keeps the connection until disposed: a virtual X server resets when its last client
    /// leaves and refuses connections meanwhile, so the window must connect before the probe lets go.
    /// </summary>
    public static DisplayProbe Open(out string? whyNot)
    {
        var probe = new DisplayProbe();
        whyNot = OperatingSystem.IsLinux() ? probe.Check() : null;
        return probe;
    }

    string? Check()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display: DISPLAY is not set (run it in a desktop session or under xvfb-run, or use --headless)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out x11))
            return "the X11 client library (libX11.so.6) is not installed";
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        display = open(null);
        if (display == 0) return $"the X display '{name}' cannot be opened (is it running, and may this user use it?)";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "the OpenGL library (libGL.so.1) is not installed";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
            return "the OpenGL library has no GLX support";
        int error, eventBase;
        if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &error, &eventBase) == 0)
            return $"the X display '{name}' offers no OpenGL (GLX)";
        return null;
    }

    public void Dispose()
    {
        if (display != 0)
        {
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            close(display);
            display = 0;
        }
        if (x11 != 0) { NativeLibrary.Free(x11); x11 = 0; }
    }
}
