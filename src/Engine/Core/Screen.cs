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
