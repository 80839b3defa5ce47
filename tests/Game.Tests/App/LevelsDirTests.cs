/*
 * Builds small content folders, starts the game on them with --levels-dir and reads how the run
 * ends. A sound folder is played by the bot until its level is won. A list or level file that is
 * missing or leads outside the folder must stop the game with exit code 1 and name the place on
 * standard error. Saves go to a folder inside the temporary one, so runs share nothing.
 */
using Content;

namespace Game.Tests.App;

/// <summary>`--levels-dir DIR`: the game plays a folder's own list and files, with the same checks as its own.</summary>
public class LevelsDirTests
{
    /// <summary>
    /// Writes the list as given and a copy of Level01 under each name in levels. The two are not
    /// compared, so a test can list a level and leave its file out.
    /// </summary>
    static string Folder(string list, params string[] levels)
    {
        string dir = KorvathProcess.TempFolder();
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.WriteAllText(Path.Combine(dir, "levels.json"), list);
        string source = File.ReadAllText(Path.Combine(GameBoot.DataDirectory, "levels", "Level01.json"));
        foreach (var l in levels) File.WriteAllText(Path.Combine(dir, "levels", l + ".json"), source);
        return dir;
    }

    [Fact]
    public void The_bot_plays_the_folders_own_level()
    {
        string dir = Folder("{ \"Levels\": [ { \"ScenePath\": \"Scenes/Meadow.scene\" } ] }", "Meadow");
        // Meadow is a name the folder alone supplies, so the win reported under it shows that the
        // folder's list was used.
        var run = KorvathProcess.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--no-ads", "--levels-dir", dir, "--data-dir", Path.Combine(dir, "save") });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Meadow: won", run.Out);
    }

    /// <summary>
    /// Meadow.json exists in each case, so the second and third are refused for the path itself and
    /// not for a missing file. In the first, entry 0 is good and the message must point to index 1.
    /// </summary>
    public static TheoryData<string, string[], string> Refused => new()
    {
        { "{ \"Levels\": [ { \"ScenePath\": \"Scenes/Meadow.scene\" }, { \"ScenePath\": \"Scenes/Gone.scene\" } ] }", new[] { "Meadow" }, "levels.json: Levels[1].ScenePath: expected the scene of a level file in" },
        { "{ \"Levels\": [ { \"ScenePath\": \"../Scenes/Meadow.scene\" } ] }", new[] { "Meadow" }, "levels.json: Levels[0].ScenePath: expected a path without empty, \".\" or \"..\" parts" },
        { "{ \"Levels\": [ { \"ScenePath\": \"/etc/Meadow.scene\" } ] }", new[] { "Meadow" }, "Levels[0].ScenePath: expected a relative path inside the content folder" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_list_naming_a_missing_file_or_a_path_out_of_the_folder_stops_the_game_with_the_field(string list, string[] levels, string message)
    {
        string dir = Folder(list, levels);
        // If the list were accepted, the run would be over after five frames, and the exit code
        // check would show it.
        var run = KorvathProcess.Run(new[] { "--headless", "--frames", "5", "--levels-dir", dir, "--data-dir", Path.Combine(dir, "save") });
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(message, run.Err);
    }

    [Fact]
    public void A_level_file_that_links_out_of_the_folder_is_refused()
    {
        // No level names are passed, so the levels folder stays empty and the link below can take
        // the name Meadow.json.
        string dir = Folder("{ \"Levels\": [ { \"ScenePath\": \"Scenes/Meadow.scene\" } ] }");
        string outside = Path.Combine(KorvathProcess.TempFolder(), "Meadow.json");
        // The link's target is a sound level, so only its place outside the folder can be the
        // ground for refusal.
        File.Copy(Path.Combine(GameBoot.DataDirectory, "levels", "Level01.json"), outside);
        File.CreateSymbolicLink(Path.Combine(dir, "levels", "Meadow.json"), outside);
        var run = KorvathProcess.Run(new[] { "--headless", "--frames", "5", "--levels-dir", dir, "--data-dir", Path.Combine(dir, "save") });
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("Meadow.json: (file): expected a level file inside", run.Err);
    }
}
