namespace Engine;

/// <summary>Screen facts of the current host: size in pixels, safe area (bottom-left origin) and scale.</summary>
public static class Screen
{
    static EngineHost H => EngineHost.Require();

    public static int Width => H.ScreenSize.Width;
    public static int Height => H.ScreenSize.Height;
    public static Rect SafeArea => H.SafeArea ?? new Rect(0, 0, Width, Height);
    public static float Dpi => 96f * H.DisplayScale;
    public static float DisplayScale => H.DisplayScale;
    public static bool FullScreen { get => H.FullScreen; set => H.RequestFullScreen(value); }
}

/// <summary>Application facts and requests of the current host.</summary>
public static class Application
{
    static EngineHost H => EngineHost.Require();

    public static bool IsPlaying => true;
    public static bool IsEditor => false;
    public static bool IsHeadless => H.IsHeadless;
    public static int TargetFrameRate { get => H.TargetFrameRate; set => H.TargetFrameRate = value; }
    public static string DataPath => H.Options.DataDir ?? "";
    public static bool IsQuitRequested => H.QuitRequested;
    public static void Quit() => H.RequestQuit();
}

/// <summary>What a platform (the desktop window) draws each frame, at step 8.</summary>
public interface IFrameDrawer
{
    void Draw(EngineHost host);
}
