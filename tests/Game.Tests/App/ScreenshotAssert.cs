using Raylib_cs;

namespace Game.Tests.App;

/// <summary>Checks on a screenshot read back with raylib: rectangles in screen pixels from the bottom-left corner.</summary>
public static class ScreenshotAssert
{
    /// <summary>A fifth or more of the rectangle's pixels lie within a small distance of the colour (panels are nearly opaque).</summary>
    public static void ColourIn(Image image, Rect screen, Engine.Color colour, string what)
    {
        int x0 = (int)MathF.Ceiling(screen.X), x1 = (int)MathF.Floor(screen.X + screen.Width);
        int y0 = (int)MathF.Ceiling(screen.Y), y1 = (int)MathF.Floor(screen.Y + screen.Height);
        Assert.True(x1 > x0 && y1 > y0, $"{what}: empty rectangle {screen}");
        Color32 want = colour;
        int total = 0, match = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // screen rectangles count from the bottom, image rows from the top
                var c = Raylib.GetImageColor(image, x, image.Height - 1 - y);
                total++;
                if (Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) <= 40) match++;
            }
        Assert.True(match >= total / 5, $"{what}: {match} of {total} pixels in {screen} have its colour {want}");
    }
}
