using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Logging;

/// <summary>
/// The window library's own messages, sent through the game's log at their level (warnings to standard error,
/// information to standard output) instead of straight to standard output. It never changes what the library says,
/// only where it goes; while <see cref="Muted"/> a caller that reports the outcome itself hides the library's lines.
/// </summary>
public static class RaylibLog
{
    static bool installed;

    /// <summary>Drops the library's lines while a caller says the same in one line of its own.</summary>
    public static bool Muted { get; set; }

    /// <summary>Routes the library's messages of warning level and above into the current host's log; done once per process.</summary>
    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The game's level for one of the library's levels.</summary>
    public static LogLevel ToLogLevel(TraceLogLevel level) => level switch
    {
        >= TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (Muted) return;
            string text = Raylib_cs.Logging.GetLogMessage((nint)format, (nint)args);
            var log = EngineHost.Current?.Log;
            if (log != null) log.Write(ToLogLevel((TraceLogLevel)level), "raylib: " + text);
            else Console.Error.WriteLine("raylib: " + text);
        }
        catch (Exception)
        {
            // nothing may cross back into native code
        }
    }
}
