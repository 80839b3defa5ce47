/*
 * Draws each shipped level in memory and compares the result, pixel by pixel, with the picture
 * kept in docs/levels, so a level changed without redrawing its map fails. A second test runs the
 * map command as a process, for a good file, a faulty one and a call without an output name. The
 * comparison tolerates small differences in text edges, and a count of colours guards against two
 * pictures that agree because both are blank.
 */
using App.Maps;
using Content;
using Content.Levels;
using SkiaSharp;

namespace Game.Tests.App;

/// <summary>The maps in docs/levels/ are what `korvath map` draws of each shipped level today, and show something.</summary>
public class LevelMapTests
{
    /// <summary>
    /// Five folders up from the test output, as from tests/Game.Tests/bin/Debug/ and its framework
    /// folder to the root. A different output depth breaks this path.
    /// </summary>
    static string Repo => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
    static string FontPath => Path.Combine(GameBoot.DataDirectory, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>
    /// One test case for each level file, so a new level without a map in docs fails by name.
    /// Ordinal sorting keeps the order independent of the machine's culture.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(GameBoot.DataDirectory, "levels"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_map_in_docs_is_current_and_not_blank(string name)
    {
        string committed = Path.Combine(Repo, "docs", "levels", name + ".png");
        Assert.True(File.Exists(committed), $"no map {committed}: draw it with korvath map data/levels/{name}.json -o docs/levels/{name}.png");
        var level = LevelFileReader.Load(Path.Combine(GameBoot.DataDirectory, "levels", name + ".json"));
        using var drawn = SKBitmap.FromImage(LevelMap.Draw(level, FontPath));
        using var kept = SKBitmap.Decode(committed);
        // Sizes must match before the loop, which reads both pictures at the same coordinates.
        Assert.True(drawn.Width == kept.Width && drawn.Height == kept.Height,
            $"{name}: the map is {drawn.Width}x{drawn.Height} now, {kept.Width}x{kept.Height} in docs: draw it again");

        // a few pixels may differ where the raster rounds text edges otherwise; a changed level changes many more
        int differ = 0;
        var colours = new HashSet<uint>();
        for (int y = 0; y < drawn.Height; y++)
            for (int x = 0; x < drawn.Width; x++)
            {
                var a = drawn.GetPixel(x, y); var b = kept.GetPixel(x, y);
                // The three channel differences are summed: 16 on each makes 48 and passes, 17 on
                // each makes 51 and counts.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 48) differ++;
                // Every third pixel both ways, one in nine, is enough to count colours.
                if ((x % 3) == 0 && (y % 3) == 0) colours.Add((uint)a);
            }
        // At 0.002, a map of 1000x1000 pixels may have fewer than 2000 that differ.
        double share = differ / (double)(drawn.Width * drawn.Height);
        Assert.True(share < 0.002, $"{name}: {share:P2} of the map differs from docs/levels/{name}.png: draw it again");
        // ground, road, floors, units and the legend: many colours, not one
        Assert.True(colours.Count > 40, $"{name}: the map looks blank ({colours.Count} colours)");
    }

    [Fact]
    public void Map_draws_a_file_without_a_window_and_refuses_a_faulty_one()
    {
        string dir = KorvathProcess.TempFolder();
        string png = Path.Combine(dir, "map.png");
        // DISPLAY is taken out of the child's environment, so success shows that drawing needs no
        // desktop.
        var ok = KorvathProcess.Run(new[] { "map", Path.Combine(GameBoot.DataDirectory, "levels", "Level01.json"), "-o", png }, i => i.Environment.Remove("DISPLAY"));
        Assert.True(ok.ExitCode == 0, ok.ToString());
        using (var bitmap = SKBitmap.Decode(png)) Assert.True(bitmap.Width > 300 && bitmap.Height > 300, $"{bitmap.Width}x{bitmap.Height}");

        string broken = Path.Combine(dir, "Broken.json");
        File.WriteAllText(broken, "{ \"player\": \"units/player\", \"stages\": [] }");
        var bad = KorvathProcess.Run(new[] { "map", broken, "-o", Path.Combine(dir, "broken.png") });
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains($"{broken}:1:", bad.Out);
        Assert.False(File.Exists(Path.Combine(dir, "broken.png")));
        // The same faulty file without -o gives 2 and not 1: the wrong call is reported ahead of
        // the level's faults.
        var usage = KorvathProcess.Run(new[] { "map", broken });
        Assert.Equal(2, usage.ExitCode);
    }
}
