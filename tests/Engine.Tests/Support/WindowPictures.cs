using Engine.Desktop;
using Raylib_cs;

namespace Engine.Tests;

/// <summary>The window's picture read back as pixels, for tests that draw one scene two ways and compare.</summary>
static class WindowPictures
{
    /// <summary>Draws a frame (a game frame, or the scene as it stands again) and reads its picture back.</summary>
    public static Color32[] Shot(DesktopWindow window, string path, bool gameFrame = true)
    {
        window.Drawer.RequestScreenshot(path);
        Assert.True(gameFrame ? window.RunFrame() : window.RunDrivenFrame(null));
        Assert.True(window.Drawer.LastScreenshot is { Saved: true }, $"screenshot: {window.Drawer.LastScreenshot}");
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = new Color32[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = new Color32(c.R, c.G, c.B, c.A);
                }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>How many pixels differ by more than <paramref name="by"/> in some channel.</summary>
    public static int Differ(Color32[] a, Color32[] b, int by)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B))) > by) n++;
        return n;
    }
}
