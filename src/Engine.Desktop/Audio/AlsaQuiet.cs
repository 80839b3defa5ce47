using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library (ALSA) from printing its own errors on standard error while the sound device is
/// looked for: on a machine with no sound card it writes some thirty lines, and the game says the same in one.
/// It never changes which device is opened; where the library is absent it does nothing.
/// </summary>
static class AlsaQuiet
{
    static bool done;

    public static unsafe void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA: nothing prints */ }
    }

    // The library calls it with more arguments (a printf list); they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int err, nint format) { }

    [DllImport("libasound.so.2")]
    static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
