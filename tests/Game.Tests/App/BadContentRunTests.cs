/*
 * Runs the game on deliberately broken content and checks that it refuses to start. Each case
 * copies the built game to a temporary folder, applies one named change to the copied data, and
 * starts that copy instead of the build output. The case name links the theory rows to the switch
 * that makes the change, so both must be edited together.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.App;

/// <summary>
/// The executable started over content that cannot make a game: it stops at start with exit code 1 and one message
/// naming the file and the field or stage, never a game that cannot end.
/// </summary>
public class BadContentRunTests
{
    /// <summary>A copy of the built game with its own content folder, changed by <paramref name="spoil"/>.</summary>
    static string CopyOfTheGame(Action<string> spoil)
    {
        string app = Path.Combine(KorvathProcess.TempFolder(), "app");
        Directory.CreateDirectory(app);
        // Libraries and files whose names begin with korvath. are taken from the top folder only;
        // the data folder follows separately with its subfolders.
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(f);
            if (name.EndsWith(".dll", StringComparison.Ordinal) || name.StartsWith("korvath.", StringComparison.Ordinal))
                File.Copy(f, Path.Combine(app, name));
        }
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "data"), Path.Combine(app, "data"));
        spoil(Path.Combine(app, "data"));
        return app;
    }

    /// <summary>
    /// Calls itself for each subfolder. The target must not already hold a file of the same name,
    /// since this form of File.Copy throws instead of overwriting.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    static void Edit(string file, string from, string to)
    {
        string text = File.ReadAllText(file);
        // Replace does nothing when the text is absent, which would leave good content and a
        // misleading failure later. Checking first makes a data file with changed wording or
        // spacing fail here.
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
    }

    static void Spoil(string kind, string data)
    {
        string list = Path.Combine(data, "levels.json"), level1 = Path.Combine(data, "levels", "Level01.json");
        switch (kind)
        {
            case "no levels folder": Directory.Delete(Path.Combine(data, "levels"), true); break;
            // Level03 is expected to be the third entry of the list, which is why the matching
            // rows look for Levels[2].
            case "a level that does not exist": Edit(list, "Scenes/Level03.scene", "Scenes/Level99.scene"); break;
            case "the start scene as a level": Edit(list, "Scenes/Level03.scene", "Scenes/Start.scene"); break;
            case "a showcase as a level": Edit(list, "Scenes/Level03.scene", "Scenes/showcase.scene"); break;
            case "an unknown member in the list": Edit(list, "\"Levels\"", "\"Levls\": [], \"Levels\""); break;
            case "an unknown member of a list item": Edit(list, "{ \"ScenePath\": \"Scenes/Level02.scene\"", "{ \"Scene\": 2, \"ScenePath\": \"Scenes/Level02.scene\""); break;
            case "no rifle settings": File.Delete(Path.Combine(data, "settings", "guns", "rifle.json")); break;
            case "no player bullet settings": File.Delete(Path.Combine(data, "settings", "bullets", "player.json")); break;
            case "a level linked from outside":
            {
                // The parent of the data folder is the copied app, and one step further up is the
                // temporary folder, so the level ends up outside the game. GetFullPath resolves
                // the .. before the path becomes the link target.
                string outside = Path.Combine(Path.GetDirectoryName(data)!, "..", "outside.json");
                File.Move(level1, outside);
                File.CreateSymbolicLink(level1, Path.GetFullPath(outside));
                break;
            }
            case "a repeated key in a level": Edit(level1, "\"player\": \"units/player\",", "\"player\": \"units/player\", \"player\": \"units/player\","); break;
            case "kills needed but no monsters":
                // The literal loses the indentation of its closing quotes, so the leading spaces
                // that remain must equal those in the data file.
                Edit(level1, """
                        { "template": "monsters/grunt", "position": [23, 0, -50], "yaw": 180 },
                        { "template": "monsters/grunt", "position": [22, 0, -38], "yaw": 180 },
                        { "template": "monsters/grunt", "position": [19, 0, -26], "yaw": 180 },
                        { "template": "monsters/grunt", "position": [21, 0, -20], "yaw": 180 }
                """, "");
                break;
            // The height goes from 0 to 19 for the second listed monster, hence units[1] in the
            // expected field.
            case "a monster high in the air": Edit(level1, "[22, 0, -38], \"yaw\": 180", "[22, 19, -38], \"yaw\": 180"); break;
            case "too many bullets per shot": Edit(Path.Combine(data, "settings", "guns", "turret.json"), "\"BulletsPerShot\": 4", "\"BulletsPerShot\": 4000"); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("no levels folder", "levels", "(folder)")]
    [InlineData("a level that does not exist", "levels.json", "Levels[2].ScenePath")]
    [InlineData("the start scene as a level", "levels.json", "Levels[2].ScenePath")]
    [InlineData("a showcase as a level", "levels.json", "Levels[2].ScenePath")]
    [InlineData("an unknown member in the list", "levels.json", "Levls")]
    [InlineData("an unknown member of a list item", "levels.json", "Levels[1].Scene")]
    [InlineData("no rifle settings", "rifle.json", "(file)")]
    [InlineData("no player bullet settings", "player.json", "(file)")]
    [InlineData("a level linked from outside", "Level01.json", "(file)")]
    [InlineData("a repeated key in a level", "Level01.json", "player")]
    [InlineData("kills needed but no monsters", "Level01.json", "stages[0]")]
    [InlineData("a monster high in the air", "Level01.json", "stages[0].units[1]")]
    [InlineData("too many bullets per shot", "turret.json", "Data.BulletsPerShot")]
    public void Content_that_cannot_make_a_game_stops_the_start_naming_the_file_and_field(string kind, string file, string field)
    {
        string app = CopyOfTheGame(data => Spoil(kind, data));
        // The first argument is replaced by the copied library, so the run loads that copy and its
        // spoiled data.
        var r = KorvathProcess.Run(["--headless", "--frames", "600", "--data-dir", Path.Combine(app, "..", "save")],
            info => info.ArgumentList[0] = Path.Combine(app, "korvath.dll"));
        Assert.True(r.ExitCode == 1, r.ToString());
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("Cannot start"));
        // A path without spaces may precede the file name. Both parts are escaped, because the
        // brackets and dots in a field such as Levels[2].ScenePath have their own meaning in a
        // pattern.
        Assert.Matches(new Regex($"Cannot start: [^ ]*{Regex.Escape(file)}: {Regex.Escape(field)}"), line);
        Assert.DoesNotContain("   at ", r.Out + r.Err);
        Assert.DoesNotContain("Korvath stopped", r.Out);
    }
}
