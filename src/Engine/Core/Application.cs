/*
 * Forwards to the host that EngineHost.Require() returns, looked up on each use, so no host is
 * cached here.
 */
namespace Engine;

/// <summary>Application facts and requests of the current host.</summary>
public static class Application
{
    static EngineHost H => EngineHost.Require();

    public static bool IsPlaying => true;
    public static bool IsEditor => false;
    public static bool IsHeadless => H.IsHeadless;
    public static int TargetFrameRate { get => H.TargetFrameRate; set => H.TargetFrameRate = value; }
    /// <summary>
    /// Reads as an empty string, not null, when no data directory is set.
    /// </summary>
    public static string DataPath => H.Options.DataDir ?? "";
    public static bool IsQuitRequested => H.QuitRequested;
    public static void Quit() => H.RequestQuit();
}
