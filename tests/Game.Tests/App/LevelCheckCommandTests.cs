/*
 * Runs the check command as a separate process and reads its exit code and its two output streams.
 * Faults go to standard output, one a line, as file, line, column, field and what was expected;
 * the summary and the usage text go to standard error. Exit code 0 means sound, 1 means faults
 * were found and 2 means the command was called wrongly. The broken levels are made by text
 * replacements in one good level, so each differs from it only in the named faults.
 */
using Content;

namespace Game.Tests.App;

/// <summary>`korvath check`: every shipped level is sound, and a broken file has every fault listed with its place.</summary>
public class LevelCheckCommandTests
{
    static string LevelsFolder => Path.Combine(GameBoot.DataDirectory, "levels");

    [Fact]
    public void Check_passes_every_shipped_level_and_exits_0()
    {
        var run = KorvathProcess.Run(new[] { "check", LevelsFolder });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Out.Trim());
        // Counted from the folder, so adding a level needs no change here, and a file the command
        // passes over makes the counts differ.
        int shipped = Directory.GetFiles(LevelsFolder, "*.json").Length;
        Assert.Contains($"{shipped} level files sound", run.Err);
    }

    const string Good = """
        {
          "player": "units/player",
          "stages": [
            {
              "kind": "road",
              "road": { "points": [[0, 0, 0], [0, 0, 40]], "width": 7 },
              "wakeUp": { "at": 0.2 },
              "units": [ { "template": "monsters/grunt", "position": [0, 0, 20] } ]
            }
          ]
        }
        """;

    /// <summary>A broken file and each fault it must show: line, field.</summary>
    public static TheoryData<string, string, (int Line, string Field)[]> Broken => new()
    {
        {
            "three faults in one stage: a bad width, an unknown member, a unit with no position",
            Good.Replace("\"width\": 7", "\"width\": 70").Replace("\"wakeUp\"", "\"wakeup\": 1, \"wakeUp\"")
                .Replace("\"position\": [0, 0, 20]", "\"yaw\": 0"),
            new[] { (6, "stages[0].road.width"), (7, "stages[0].wakeup"), (8, "stages[0].units[0].position") }
        },
        {
            "a missing player and a stage of no kind",
            Good.Replace("\"player\": \"units/player\",", "").Replace("\"kind\": \"road\",", "\"kind\": \"river\","),
            new[] { (1, "player"), (5, "stages[0].kind") }
        },
        {
            "an unknown template and an unknown pickup",
            Good.Replace("monsters/grunt", "monsters/dragon").Replace("\"units\"", "\"pickups\": [ { \"template\": \"pickups/gold\", \"at\": 0.5 } ], \"units\""),
            new[] { (8, "stages[0].pickups[0].template"), (8, "stages[0].units[0].template") }
        },
        {
            "a health scale on a boss, which the stage's boss tuning sets, and one out of range",
            Good.Replace("\"template\": \"monsters/grunt\", \"position\": [0, 0, 20]", "\"template\": \"bosses/titan\", \"position\": [0, 0, 20], \"healthScale\": 2 }, { \"template\": \"monsters/grunt\", \"position\": [0, 0, 22], \"healthScale\": 0")
                .Replace("\"kind\": \"road\",", "\"kind\": \"road\", \"isRightLooking\": \"yes\","),
            new[] { (5, "stages[0].isRightLooking"), (8, "stages[0].units[0].healthScale"), (8, "stages[0].units[1].healthScale") }
        },
        {
            "a finish gate on a stage with nothing to defeat: it never opens",
            Good.Replace("\"units\": [ { \"template\": \"monsters/grunt\", \"position\": [0, 0, 20] } ]", "\"finishGate\": { \"at\": 0.8 }, \"checkpoint\": { \"at\": 0.9 }, \"units\": []"),
            new[] { (8, "stages[0].finishGate") }
        },
        {
            "a unit far off the road, where no shot reaches it",
            Good.Replace("\"position\": [0, 0, 20]", "\"position\": [30, 0, 20]"),
            new[] { (8, "stages[0].units[0].position") }
        },
        {
            "broken JSON, found where the parser stops",
            Good.Replace("\"width\": 7 }", "\"width\": 7 "),
            new[] { (10, "(syntax)") }
        },
    };

    /// <summary>
    /// A good file is checked in the same run, ahead of the broken one, to show that faults are
    /// laid only to the file that has them and that one bad file is enough for exit code 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Check_lists_every_fault_with_file_line_and_field_and_exits_1(string what, string text, (int Line, string Field)[] expected)
    {
        string dir = KorvathProcess.TempFolder();
        string file = Path.Combine(dir, "Broken.json");
        File.WriteAllText(file, text);
        string good = Path.Combine(dir, "Good.json");
        File.WriteAllText(good, Good);
        var run = KorvathProcess.Run(new[] { "check", good, file });
        Assert.True(run.ExitCode == 1, $"{what}: {run}");
        var lines = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Each line must open with the broken file's path, so a fault reported for Good.json fails
        // here.
        Assert.All(lines, l => Assert.StartsWith(file + ":", l));
        // The column after the line number is left unchecked; line, field and the word "expected"
        // must agree.
        foreach (var (line, field) in expected)
            Assert.True(lines.Any(l => l.StartsWith($"{file}:{line}:") && l.Contains($": {field}: expected")),
                $"{what}: no fault at line {line} for {field}; got:\n{run.Out}");
        // With each expected fault found above, an equal count rules out extra ones, such as a
        // second fault caused by the first.
        Assert.Equal(expected.Length, lines.Length);
    }

    [Fact]
    public void Check_of_a_folder_with_a_level_list_checks_the_list_and_its_levels_folder()
    {
        var shipped = KorvathProcess.Run(new[] { "check", GameBoot.DataDirectory });
        Assert.True(shipped.ExitCode == 0, shipped.ToString());

        string dir = KorvathProcess.TempFolder();
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        string list = Path.Combine(dir, "levels.json");
        // Two entries, but only Here.json is written below, so the second entry names a level with
        // no file.
        File.WriteAllText(list, "{ \"Levels\": [\n  { \"ScenePath\": \"Scenes/Here.scene\" },\n  { \"ScenePath\": \"Scenes/Gone.scene\" }\n] }");
        File.WriteAllText(Path.Combine(dir, "levels", "Here.json"), Good);
        var run = KorvathProcess.Run(new[] { "check", dir });
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal($"{list}:3:5: Levels[1].ScenePath: expected a level whose file is in the folder: no {Path.Combine(dir, "levels", "Gone.json")}", run.Out.Trim());
    }

    [Fact]
    public void Check_without_a_file_or_of_a_missing_one_says_what_it_expects()
    {
        var none = KorvathProcess.Run(new[] { "check" });
        Assert.Equal(2, none.ExitCode);
        Assert.Contains("Usage: korvath check", none.Err);
        // A path that does not exist counts as a fault in that file, placed at 1:1 under the field
        // (file), so the code is 1 and not the 2 of a wrong call.
        var missing = KorvathProcess.Run(new[] { "check", "/nowhere/Level99.json" });
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("/nowhere/Level99.json:1:1: (file): expected a level file", missing.Out);
    }
}
