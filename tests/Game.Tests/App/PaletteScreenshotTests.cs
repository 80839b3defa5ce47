using Content.Accessibility;
using DorivIriver.Korvath;
using Raylib_cs;
using Xunit.Abstractions;
using static Game.Tests.ColourVision;

namespace Game.Tests.App;

public class PaletteScreenshotTests(ITestOutputHelper output)
{
    /// <summary>The mean colour of a box around a point given as shares of the picture (from the top-left).</summary>
    static Vector3 Mean(Image image, float fx, float fy, int half = 12)
    {
        int cx = (int)(image.Width * fx), cy = (int)(image.Height * fy);
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                sum += new Vector3(c.R, c.G, c.B) / 255f;
                n++;
            }
        return sum / n;
    }

    (Vector3 Warning, Vector3 Strike, Vector3 Ground) Shoot(bool safe)
    {
        string dir = KorvathProcess.TempFolder();
        File.WriteAllText(Path.Combine(dir, "preferences.json"), $"{{\"{PlayerSettings.ColourBlindKey}\": {(safe ? "true" : "false")}}}");
        string shot = Path.Combine(dir, "zones.png");
        KorvathProcess.Result r;
        using (WindowLock.Take())
            r = KorvathProcess.Run(["--scene", ZonePaletteScene.SceneName, "--frames", "40", "--size", "540x960", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(Raylib.IsImageValid(image), "the screenshot is not a readable PNG\n" + r);
            // the warning wedge below the middle, the struck one above it, bare ground in the lower corner
            return (Mean(image, 0.5f, 0.57f), Mean(image, 0.5f, 0.25f), Mean(image, 0.15f, 0.85f));
        }
        finally { Raylib.UnloadImage(image); }
    }

    [DisplayFact]
    public void Under_the_colour_blind_palette_a_void_zones_warning_and_strike_stay_apart_for_red_green_colour_blindness()
    {
        var usual = Shoot(safe: false);
        var safe = Shoot(safe: true);
        // the pictures show the palette asked for
        Assert.True(usual.Strike.X > usual.Strike.Z && safe.Strike.Z > safe.Strike.X,
            $"the strike should be magenta in the usual palette and blue in the other: {usual.Strike}, {safe.Strike}");
        foreach (var vision in Enum.GetValues<Vision>())
        {
            float before = Distance(usual.Warning, usual.Strike, vision), after = Distance(safe.Warning, safe.Strike, vision);
            float ground = Distance(safe.Warning, safe.Ground, vision);
            output.WriteLine($"{vision}: warning-strike ΔE {before:F1} usual, {after:F1} colour-blind palette; warning-ground ΔE {ground:F1}");
            Assert.True(after >= 60f, $"{vision}: warning and strike only {after:F1} apart");
            Assert.True(ground >= 20f, $"{vision}: the warning is only {ground:F1} from the ground");
        }
    }
}
