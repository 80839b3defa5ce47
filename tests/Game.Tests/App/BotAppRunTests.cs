using System.Text.Json;
using Game.Tests.App;

namespace Game.Tests;

/// <summary>The executable played by its bot: the first level won, its summary on the console and in the file.</summary>
public class BotAppRunTests
{
    /// <summary>Through the start scene, and as a level started alone (which has no result screen: its end counts).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headless_autoplay_wins_the_first_level_stops_there_and_writes_its_summary(bool alone)
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvath-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            string summary = Path.Combine(dir, "out", "summary.json");
            string[] start = alone ? ["--scene", "Level01"] : [];
            var r = KorvathProcess.Run([.. start, "--headless", "--autoplay", "--levels", "1", "--summary", summary, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("stopped (done)", r.Out + r.Err);
            Assert.Contains("Autoplay: the bot plays.", r.Out);
            Assert.Contains("Level01: won in", r.Out);
            Assert.DoesNotContain("[error]", r.Err);
            using var doc = JsonDocument.Parse(File.ReadAllText(summary));
            var level = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray());
            Assert.Equal("Level01", level.GetProperty("level").GetString());
            Assert.True(level.GetProperty("won").GetBoolean());
            Assert.InRange(level.GetProperty("seconds").GetDouble(), 1.0, 180.0);
            Assert.True(level.GetProperty("playerHealth").GetInt32() > 0);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
