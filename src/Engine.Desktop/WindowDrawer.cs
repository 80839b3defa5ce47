using System.Diagnostics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame into the window: shows the frame before, begins drawing, clears, draws every layer in ascending
/// <see cref="IDrawLayer.Order"/> (layers of equal order in the order they were added), takes a requested screenshot,
/// and hands the picture to the driver. The picture is shown at the start of the next frame (or by
/// <see cref="ShowWaitingPicture"/>): a software rasteriser fills it while the game's rules of the next frame run,
/// which costs the player no time, since that frame could not be drawn before the rules anyway. It never fetches the
/// window's events; the window does, once a frame.
/// </summary>
public sealed class WindowDrawer : IFrameDrawer
{
    readonly List<IDrawLayer> layers = new();
    // what a frame draws: replaced, never changed, when a layer comes or goes, so a change made while drawing waits for the next frame
    IDrawLayer[] drawing = [];
    readonly HashSet<IDrawLayer> failedLayers = new();
    string? screenshotPath;
    // what each layer of the last frame took, in the order drawn, and the end of drawing after them
    double[] layerMs = [];
    IDrawLayer[] lastDrawn = [];

    public RColor ClearColor { get; set; } = new(24, 26, 32, 255);
    public IReadOnlyList<IDrawLayer> Layers => layers;
    /// <summary>How many frames this drawer has finished (the window polls events itself when a frame drew nothing).</summary>
    public long FramesDrawn { get; private set; }
    /// <summary>The layers the last frame drew, in order; <see cref="LayerMilliseconds"/> holds what each took.</summary>
    public IReadOnlyList<IDrawLayer> LastFrameLayers => lastDrawn;
    /// <summary>Milliseconds each layer of the last frame took on this thread (a software rasteriser's threads work later, in the present).</summary>
    public ReadOnlySpan<double> LayerMilliseconds => layerMs.AsSpan(0, lastDrawn.Length);
    /// <summary>Milliseconds the last frame spent showing the picture before it (the wait for the rasteriser and the swap) and handing its own over.</summary>
    public double PresentMilliseconds { get; private set; }
    /// <summary>A drawn picture waits to be shown.</summary>
    public bool PictureWaiting { get; private set; }
    /// <summary>What became of the last screenshot: null when none was asked for.</summary>
    public ScreenshotResult? LastScreenshot { get; private set; }

    /// <summary>The window drawer of a host that draws into a desktop window, or null.</summary>
    public static WindowDrawer? Of(EngineHost host) => host.Drawer as WindowDrawer;

    public void Add(IDrawLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layers.Contains(layer)) return;
        int i = layers.Count;
        while (i > 0 && layers[i - 1].Order > layer.Order) i--;
        layers.Insert(i, layer);
        drawing = layers.ToArray();
    }

    public bool Remove(IDrawLayer layer)
    {
        if (!layers.Remove(layer)) return false;
        drawing = layers.ToArray();
        return true;
    }

    public int RemoveAll<T>() where T : IDrawLayer
    {
        int n = layers.RemoveAll(l => l is T);
        if (n > 0) drawing = layers.ToArray();
        return n;
    }

    public T? Find<T>() where T : class, IDrawLayer
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i] is T t) return t;
        return null;
    }

    /// <summary>Writes the next drawn frame to a PNG file, read back just before the frame is shown.</summary>
    public void RequestScreenshot(string path)
    {
        screenshotPath = path;
        LastScreenshot = null;
    }

    /// <summary>Shows the picture drawn last, once its rasterising is done; nothing when none waits.</summary>
    public void ShowWaitingPicture()
    {
        if (!PictureWaiting) return;
        PictureWaiting = false;
        SwapScreenBuffer();
    }

    public void Draw(EngineHost host)
    {
        // a layer added or removed while drawing takes effect next frame
        var frame = drawing;
        if (layerMs.Length < frame.Length) layerMs = new double[frame.Length];
        lastDrawn = frame;
        for (int i = 0; i < frame.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            RunLayer(frame[i], host, prepare: true);
            layerMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long shownFrom = Stopwatch.GetTimestamp();
        ShowWaitingPicture();
        double showMs = Stopwatch.GetElapsedTime(shownFrom).TotalMilliseconds;
        BeginDrawing();
        try
        {
            ClearBackground(ClearColor);
            for (int i = 0; i < frame.Length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                RunLayer(frame[i], host, prepare: false);
                layerMs[i] += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            if (screenshotPath != null)
            {
                string path = screenshotPath;
                screenshotPath = null;
                LastScreenshot = Capture(path);
            }
        }
        finally
        {
            long start = Stopwatch.GetTimestamp();
            // raylib's end of drawing would also wait for the picture and fetch events: the window does those itself
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Rendering.GlFlush.Now();
            PictureWaiting = true;
            PresentMilliseconds = showMs + Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            FramesDrawn++;
        }
    }

    void RunLayer(IDrawLayer layer, EngineHost host, bool prepare)
    {
        long mark = host.Allocations?.Mark() ?? 0;
        try
        {
            if (prepare) layer.Prepare(host);
            else layer.Draw(host);
        }
        catch (Exception e)
        {
            // one line per broken layer, not sixty a second
            if (failedLayers.Add(layer)) host.Log.Write(LogLevel.Error, $"Draw layer {layer.GetType().Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        host.Allocations?.Charge(layer.GetType(), prepare ? "prepare" : "draw", mark);
    }

    static ScreenshotResult Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // shapes wait in raylib's batch until the end of drawing: flush them before reading the picture back
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            try
            {
                if (!ExportImage(image, full)) return new ScreenshotResult(full, false, "the picture could not be written");
                return new ScreenshotResult(full, true, null);
            }
            finally { UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ScreenshotResult(path, false, e.Message);
        }
    }
}
