namespace Engine.Desktop;

/// <summary>How the desktop window opens: its size, mode, title, frame rate and icon.</summary>
public sealed class DesktopWindowOptions
{
    /// <summary>Size of the drawing area in pixels; phone-shaped by default.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool FullScreen { get; set; }
    /// <summary>Shrink the window, keeping its shape, when the monitor is too small for it.</summary>
    public bool FitToMonitor { get; set; }
    public string Title { get; set; } = "Korvath";
    /// <summary>Frames a second the window keeps to, without vertical sync; 0: as fast as it goes; null: the display's rate (or the game's target).</summary>
    public int? FrameRate { get; set; }
    /// <summary>A PNG shown as the window's icon; none or unreadable: the system's default.</summary>
    public string? IconPath { get; set; }
}
