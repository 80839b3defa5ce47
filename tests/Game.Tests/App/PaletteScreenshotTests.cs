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

    /// <summary>The picture as the vision sees it, written beside the original.</summary>
    static Image Simulated(Image image, Vision vision, string path)
    {
        var copy = Raylib.ImageCopy(image);
        for (int y = 0; y < copy.Height; y++)
            for (int x = 0; x < copy.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                var v = Simulate(new Vector3(c.R, c.G, c.B) / 255f, vision) * 255f;
                Raylib.ImageDrawPixel(ref copy, x, y, new Raylib_cs.Color((byte)MathF.Round(v.X), (byte)MathF.Round(v.Y), (byte)MathF.Round(v.Z), (byte)255));
            }
        Raylib.ExportImage(copy, path);
        return copy;
    }

    /// <summary>For each vision, the warning's, the strike's and the bare ground's colour in the picture it sees.</summary>
    Dictionary<Vision, (Vector3 Warning, Vector3 Strike, Vector3 Ground)> Shoot(bool safe)
    {
        string dir = KorvathProcess.TempFolder();
        File.WriteAllText(Path.Combine(dir, "preferences.json"), $"{{\"{PlayerSettings.ColourBlindKey}\": {(safe ? "true" : "false")}}}");
        string shot = Path.Combine(dir, "zones.png");
        KorvathProcess.Result r;
        using (WindowLock.Take())
            r = KorvathProcess.Run(["--scene", ZonePaletteScene.SceneName, "--frames", "40", "--size", "540x960", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var image = Raylib.LoadImage(shot);
        var seen = new Dictionary<Vision, (Vector3, Vector3, Vector3)>();
        try
        {
            Assert.True(Raylib.IsImageValid(image), "the screenshot is not a readable PNG\n" + r);
            foreach (var vision in Enum.GetValues<Vision>())
            {
                var picture = vision == Vision.Normal ? image : Simulated(image, vision, Path.Combine(dir, $"zones-{vision.ToString().ToLowerInvariant()}.png"));
                // the warning wedge below the middle, the struck one above it, bare ground in the lower corner
                seen[vision] = (Mean(picture, 0.5f, 0.57f), Mean(picture, 0.5f, 0.25f), Mean(picture, 0.15f, 0.85f));
                if (vision != Vision.Normal) Raylib.UnloadImage(picture);
            }
            output.WriteLine($"{(safe ? "colour-blind" : "usual")} palette: {shot} and its simulated versions beside it");
            return seen;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [DisplayFact]
    public void Screenshots_of_a_void_zones_warning_and_strike_and_their_red_green_colour_blind_versions_show_the_two_apart()
    {
        var usual = Shoot(safe: false);
        var safe = Shoot(safe: true);
        // the pictures show the palette asked for
        var (u, c) = (usual[Vision.Normal].Strike, safe[Vision.Normal].Strike);
        Assert.True(u.X > u.Z && c.Z > c.X, $"the strike should be magenta in the usual palette and blue in the other: {u}, {c}");
        foreach (var vision in Enum.GetValues<Vision>())
        {
            // distances between colours of the simulated pictures, as the eye sees them (no second simulation)
            var (uw, us, ug) = usual[vision];
            var (sw, ss, sg) = safe[vision];
            float before = Distance(uw, us, Vision.Normal), after = Distance(sw, ss, Vision.Normal);
            float ground = Distance(sw, sg, Vision.Normal);
            output.WriteLine($"{vision}: warning-strike ΔE {before:F1} usual, {after:F1} colour-blind palette; warning-ground ΔE {Distance(uw, ug, Vision.Normal):F1} usual, {ground:F1} colour-blind palette");
            Assert.True(after >= 60f, $"{vision}: warning and strike only {after:F1} apart");
            Assert.True(ground >= 20f, $"{vision}: the warning is only {ground:F1} from the ground");
        }
    }
}
