using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Stands in for the picture until the scene renderer draws one: a background, the game's status line, the last
/// log lines and a mark where the pointer is pressed. Drawn first so real layers land on top of it, and only while no
/// camera draws: the 3D picture clears the whole window, so anything painted under it would be wasted.
/// </summary>
public sealed class PlaceholderLayer : IDrawLayer
{
    public const int DefaultOrder = -1000;
    const int LogLines = 12;

    readonly Func<EngineHost, string>? describe;

    public PlaceholderLayer(Func<EngineHost, string>? describeState) { describe = describeState; }

    public int Order => DefaultOrder;
    public string Title { get; set; } = "KORVATH";

    public void Draw(EngineHost host)
    {
        if (CameraDraws(host)) return;
        int w = GetRenderWidth(), h = GetRenderHeight();
        DrawRectangleGradientV(0, 0, w, h, new RColor(38, 70, 120, 255), new RColor(16, 20, 34, 255));
        DrawRectangle(0, h * 3 / 4, w, h / 4, new RColor(30, 90, 60, 255));

        int big = Math.Max(20, h / 14), mid = Math.Max(12, h / 40), small = Math.Max(10, h / 64);
        int margin = Math.Max(8, w / 30);
        DrawCentered(Title, h / 5, big, new RColor(250, 210, 90, 255), w);
        float dt = host.TimeState.UnscaledDeltaTime;
        DrawText($"{(dt > 0 ? MathF.Round(1f / dt) : 0)} FPS  frame {host.TimeState.FrameCount}", margin, margin, small, new RColor(200, 210, 230, 255));

        string status = SafeDescribe(host);
        if (status.Length > 0) DrawCentered(status, h / 5 + big + mid, mid, RColor.RayWhite, w);

        int y = h - margin - small;
        var lines = host.Log.Recent(LogLines).ToArray();
        for (int i = lines.Length - 1; i >= 0 && y > h / 2; i--, y -= small + 4)
        {
            var e = lines[i];
            var colour = e.Level switch
            {
                LogLevel.Error => new RColor(255, 110, 100, 255),
                LogLevel.Warning => new RColor(255, 220, 110, 255),
                _ => new RColor(220, 230, 240, 255),
            };
            DrawText(Fit(FirstLine(e.ToString()), small, w - 2 * margin), margin, y, small, colour);
        }

        var input = host.InputState;
        if (input.PointerDown)
        {
            // the engine counts from the bottom-left, raylib from the top-left
            var p = new Vector2(input.PointerPosition.X, h - input.PointerPosition.Y);
            DrawCircleV(p, Math.Max(10, h / 40), new RColor(255, 255, 255, 140));
        }
    }

    /// <summary>A camera will clear the window this frame (the scene renderer draws whenever there is a main camera).</summary>
    static bool CameraDraws(EngineHost host)
    {
        var cams = Engine.Rendering.RenderWorld.Of(host).AllCameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].IsActiveAndEnabled) return true;
        return false;
    }

    string SafeDescribe(EngineHost host)
    {
        if (describe == null) return "";
        try { return describe(host) ?? ""; }
        catch (Exception e) { return "state unknown: " + e.GetType().Name; }
    }

    static void DrawCentered(string text, int y, int size, RColor colour, int width)
    {
        text = Fit(text, size, width - 16);
        DrawText(text, (width - MeasureText(text, size)) / 2, y, size, colour);
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }

    /// <summary>Cuts a line to the width it may take, with an ellipsis.</summary>
    static string Fit(string text, int size, int maxWidth)
    {
        if (MeasureText(text, size) <= maxWidth) return text;
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (MeasureText(text[..mid] + "...", size) <= maxWidth) lo = mid; else hi = mid - 1;
        }
        return text[..lo] + "...";
    }
}
