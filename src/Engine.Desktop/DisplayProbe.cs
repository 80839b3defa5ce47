using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks on Linux that an X display with OpenGL can be reached before raylib tries: its window set-up does not stop
/// when the display is missing and then crashes the process, so the player would get no message at all.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display: DISPLAY is not set (run it in a desktop session or under xvfb-run, or use --headless)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint display = open(null);
            if (display == 0) return $"the X display '{name}' cannot be opened (is it running, and may this user use it?)";
            try
            {
                if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                    return "the OpenGL library (libGL.so.1) is not installed";
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
                    return "the OpenGL library has no GLX support";
                int error, eventBase;
                if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &error, &eventBase) == 0)
                    return $"the X display '{name}' offers no OpenGL (GLX)";
                return null;
            }
            finally { close(display); }
        }
        finally { NativeLibrary.Free(x11); }
    }
}
