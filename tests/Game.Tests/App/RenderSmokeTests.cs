/*
 * Runs the game in a window for 20 frames, then loads the screenshot it wrote and counts distinct
 * colours to tell a drawn picture from a blank one.
 */
using Raylib_cs;

namespace Game.Tests.App;

public class RenderSmokeTests
{
    [DisplayFact]
    public void TheWindowDrawsAPictureThatIsNotBlank()
    {
        string dir = KorvathProcess.TempFolder();
        string shot = Path.Combine(dir, "shot.png");
        KorvathProcess.Result r;
        // The lock is held only while the game runs; the picture is read from disk after its
        // release.
        using (WindowLock.Take())
            r = KorvathProcess.Run(["--frames", "20", "--size", "360x640", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(shot), "no screenshot written\n" + r);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(Raylib.IsImageValid(image), "the screenshot is not a readable PNG");
            Assert.Equal((360, 640), (image.Width, image.Height));
            var distinct = new HashSet<int>();
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the channels into one int as the set's key, so (1, 2, 3) becomes
                    // 66051; alpha is left out.
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(distinct.Count >= 8, $"the picture looks blank: only {distinct.Count} distinct colours");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
