using System.Text.Json;
using Game.Tests.App;

namespace Game.Tests;

/// <summary>Two runs of the executable on one data folder: the second goes on where the first stopped.</summary>
public class ProgressAcrossRunsTests
{
    static JsonElement[] Levels(string summary)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(summary));
        return doc.RootElement.GetProperty("levels").EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    [Fact]
    public void A_second_run_starts_at_the_level_where_the_first_stopped_with_the_record_kept_and_the_analytics_in_order()
    {
        string dir = KorvathProcess.TempFolder();
        try
        {
            string data = Path.Combine(dir, "data");
            string first = Path.Combine(dir, "first.json"), second = Path.Combine(dir, "second.json");
            var r1 = KorvathProcess.Run(new[] { "--headless", "--autoplay", "--levels", "2", "--no-ads", "--data-dir", data, "--summary", first });
            Assert.True(r1.ExitCode == 0, r1.ToString());
            var played = Levels(first);
            Assert.Equal(2, played.Length);

            // what was saved on quit
            using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json"))))
            {
                using var save = JsonDocument.Parse(prefs.RootElement.GetProperty("GameSave").GetString()!);
                var names = save.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
                Assert.Equal(new[] { "CurrentLevel", "CurrentViewLevel", "BossBeatedRecord" }, names);
                // a level counts as passed the moment it is won, the last one's result still on screen
                int passed = played.Count(l => l.GetProperty("won").GetBoolean());
                Assert.Equal(passed, save.RootElement.GetProperty("CurrentViewLevel").GetInt32());
                Assert.True(save.RootElement.GetProperty("BossBeatedRecord").GetInt32() >= (played[1].GetProperty("won").GetBoolean() ? 1 : 0));
            }

            var r2 = KorvathProcess.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--no-ads", "--data-dir", data, "--summary", second });
            Assert.True(r2.ExitCode == 0, r2.ToString());
            // it goes on after the level the first run won last, or with the one it lost
            string last = played[^1].GetProperty("level").GetString()!;
            string expected = played[^1].GetProperty("won").GetBoolean() ? $"Level{int.Parse(last["Level".Length..]) + 1:00}" : last;
            Assert.Equal(expected, Levels(second)[0].GetProperty("level").GetString());

            // every attempt reported to the publisher as it happened: started, then completed or failed
            var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToArray();
            var outcomes = played.Concat(Levels(second)).Select(l => l.GetProperty("won").GetBoolean() ? "level_completed" : "level_failed");
            Assert.Equal(outcomes.SelectMany(o => new[] { "level_started", o }), events);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
