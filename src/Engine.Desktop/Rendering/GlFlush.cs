using System.Runtime.InteropServices;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Hands the OpenGL commands given so far to the driver without waiting for them, so a software rasteriser's threads
/// start on the picture while the game works out the next frame. Does nothing where the driver's flush is not found;
/// never waits.
/// </summary>
static unsafe class GlFlush
{
    static delegate* unmanaged<void> flush;
    static bool looked;

    public static void Now()
    {
        if (!looked) { looked = true; flush = Find(); }
        if (flush != null) flush();
    }

    static delegate* unmanaged<void> Find()
    {
        // raylib's loader keeps the driver's own entry point: the one its context calls
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot) && *(nint*)slot != 0)
            return (delegate* unmanaged<void>)*(nint*)slot;
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
