/*
 * Runs the game headless over save files that are damaged, replaced by something else or in a
 * read-only folder, then inspects what is left there. A save is JSON inside JSON: the file maps
 * GameSave to a string, and that string is itself the record, so helpers wrap and unwrap both
 * layers. Each test prepares the folder first, runs the process, and only then reads the record or
 * the copies set aside.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Game.Tests.App;

/// <summary>
/// The executable started on a data folder whose preference file is damaged or stands in odd company: every run goes
/// on, what could not be read is kept aside, and progress that could be read is never lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class BadPreferencesRunTests
{
    /// <summary>
    /// The three numbers differ from each other and from the default 0, so a lost or swapped field
    /// shows up. The shown level 10 appears to the player as level 11.
    /// </summary>
    const string Good = "{\"CurrentLevel\":2,\"CurrentViewLevel\":10,\"BossBeatedRecord\":3}";

    static string Prefs(string data) => Path.Combine(data, "preferences.json");

    /// <summary>
    /// The serializer escapes the record's quotes, so it is stored as a string and not as a nested
    /// object.
    /// </summary>
    static string SaveText(string record) => JsonSerializer.Serialize(new Dictionary<string, string> { ["GameSave"] = record });

    /// <summary>The saved record after the run, read strictly.</summary>
    static (int Level, int View, int Record) Saved(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Prefs(data)));
        using var save = JsonDocument.Parse(prefs.RootElement.GetProperty("GameSave").GetString()!);
        var r = save.RootElement;
        return (r.GetProperty("CurrentLevel").GetInt32(), r.GetProperty("CurrentViewLevel").GetInt32(), r.GetProperty("BossBeatedRecord").GetInt32());
    }

    /// <summary>
    /// Lists entries rather than files, because a folder may also have been set aside.
    /// </summary>
    static string[] Aside(string data) => Directory.GetFileSystemEntries(data, "preferences.json.unreadable-*");

    /// <summary>
    /// The numbers are the record expected after the run. A shown level of 2147483647 must come
    /// back as 999998, a shown level of -5 as 2, and a current level of 2.5 as 2, with the other
    /// fields kept.
    /// </summary>
    [Theory]
    // unreadable as a whole: kept aside, defaults, saved again
    [InlineData("duplicate key at the top", 0, 0, 0, true)]
    [InlineData("duplicate key inside the record", 0, 0, 0, true)]
    [InlineData("record is a number", 0, 0, 0, true)]
    [InlineData("record is an object", 0, 0, 0, true)]
    [InlineData("record of another kind", 0, 0, 0, true)]
    [InlineData("not JSON", 0, 0, 0, true)]
    [InlineData("a folder in its place", 0, 0, 0, true)]
    [InlineData("a link to nowhere in its place", 0, 0, 0, true)]
    // readable: kept, with sound values where they were not
    [InlineData("shown level overflowing", 0, 999_998, 0, false)]
    [InlineData("negative shown level", 2, 2, 3, false)]
    [InlineData("current level 2.5", 2, 2, 0, false)]
    [InlineData("a link to a good save", 2, 10, 3, false)]
    [InlineData("a folder named like the log", 2, 10, 3, false)]
    public void A_bad_preference_file_ends_in_a_running_game_with_what_could_be_read_kept(string kind, int level, int view, int record, bool keptAside)
    {
        string dir = KorvathProcess.TempFolder();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Duplicate keys are written by hand since a dictionary cannot hold them. The default arm
        // serves the good-link and log-folder cases; for the folder and the dangling link its text
        // is not written.
        string original = kind switch
        {
            "duplicate key at the top" => "{\"GameSave\":\"{}\",\"GameSave\":\"{}\"}",
            "duplicate key inside the record" => SaveText("{\"CurrentLevel\":1,\"CurrentLevel\":2,\"CurrentViewLevel\":4,\"BossBeatedRecord\":0}"),
            "record is a number" => "{\"GameSave\":5}",
            "record is an object" => "{\"GameSave\":" + Good + "}",
            "record of another kind" => SaveText("{\"Coins\":40,\"Name\":\"x\"}"),
            "not JSON" => "{\"GameSave\":",
            "shown level overflowing" => SaveText("{\"CurrentLevel\":0,\"CurrentViewLevel\":2147483647,\"BossBeatedRecord\":0}"),
            "negative shown level" => SaveText("{\"CurrentLevel\":2,\"CurrentViewLevel\":-5,\"BossBeatedRecord\":3}"),
            "current level 2.5" => SaveText("{\"CurrentLevel\":2.5,\"CurrentViewLevel\":2,\"BossBeatedRecord\":0}"),
            _ => SaveText(Good),
        };
        switch (kind)
        {
            case "a folder in its place":
                Directory.CreateDirectory(Prefs(data));
                File.WriteAllText(Path.Combine(Prefs(data), "inside"), "kept");
                break;
            case "a link to nowhere in its place":
                File.CreateSymbolicLink(Prefs(data), Path.Combine(dir, "missing.json"));
                break;
            case "a link to a good save":
                File.WriteAllText(Path.Combine(dir, "elsewhere.json"), original);
                File.CreateSymbolicLink(Prefs(data), Path.Combine(dir, "elsewhere.json"));
                break;
            case "a folder named like the log":
                // A folder occupies the log's name, so no log file can be opened there, and the
                // good save must survive that.
                Directory.CreateDirectory(Path.Combine(data, "korvath.log"));
                File.WriteAllText(Prefs(data), original);
                break;
            default:
                File.WriteAllText(Prefs(data), original);
                break;
        }

        var r = KorvathProcess.Run(["--headless", "--frames", "20", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("   at ", r.Out + r.Err);
        Assert.Contains("Korvath stopped", r.Out);
        Assert.Equal((level, view, record), Saved(data));

        var aside = Aside(data);
        if (keptAside)
        {
            // one copy, holding what was there, named in one log line
            var copy = Assert.Single(aside);
            // A folder is recognised by the file placed inside it. A dangling link has no content
            // to read, so its link target is checked, which shows the link itself was kept.
            if (kind == "a folder in its place") Assert.Equal("kept", File.ReadAllText(Path.Combine(copy, "inside")));
            else if (kind == "a link to nowhere in its place") Assert.NotNull(new FileInfo(copy).LinkTarget);
            else Assert.Equal(original, File.ReadAllText(copy));
            Assert.Single((r.Out + r.Err).Split('\n'), l => l.Contains(Path.GetFileName(copy)));
        }
        else Assert.Empty(aside);
        // These files are readable but hold values that had to be replaced, which must be reported
        // in exactly one line on standard error.
        if (kind is "shown level overflowing" or "negative shown level" or "current level 2.5")
            Assert.Single(r.Err.Split('\n'), l => l.Contains("Saved record 'GameSave'"));
    }

    [Fact]
    public void Quick_restarts_on_bad_files_keep_every_copy_apart()
    {
        string data = Path.Combine(KorvathProcess.TempFolder(), "data");
        Directory.CreateDirectory(data);
        // Each file carries its own run number, so a copy overwritten by a later restart would be
        // missing from the final comparison.
        for (int i = 0; i < 4; i++)
        {
            File.WriteAllText(Prefs(data), $"{{\"GameSave\":\"{{}}\",\"GameSave\":\"run {i}\"}}");
            var r = KorvathProcess.Run(["--headless", "--frames", "2", "--data-dir", data]);
            Assert.True(r.ExitCode == 0, r.ToString());
        }
        // Directory listing order is not guaranteed, so the texts are sorted; with single digits,
        // ordinal order equals run order.
        var copies = Aside(data).Select(File.ReadAllText).OrderBy(t => t, StringComparer.Ordinal).ToArray();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => $"{{\"GameSave\":\"{{}}\",\"GameSave\":\"run {i}\"}}"), copies);
    }

    [Fact]
    public void A_readable_save_in_a_folder_that_cannot_be_written_is_still_played_from()
    {
        string dir = KorvathProcess.TempFolder();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Prefs(data), SaveText(Good));
        // Read and execute without write: the folder can be entered and the save read, but no file
        // can be created there.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            var r = KorvathProcess.Run(["--headless", "--frames", "5", "--data-dir", data], info => AsUnprivilegedUser(info, dir));
            Assert.True(r.ExitCode == 0, r.ToString());
            // the saved level was played from: level 11 is shown, nothing could be written, and nothing was lost
            Assert.Contains("level 11", r.Out + r.Err, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("cannot be written", r.Err);
            Assert.Equal((2, 10, 3), Saved(data));
        }
        finally
        {
            // Without write permission the folder's contents could not be deleted by an ordinary
            // user, so it is given back even when an assertion fails.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Root writes anywhere: the run is made as nobody so the folder's modes count.</summary>
    static void AsUnprivilegedUser(ProcessStartInfo info, string scratch)
    {
        if (Environment.UserName != "root") return;
        string home = Path.Combine(scratch, "home");
        Directory.CreateDirectory(home);
        // 0x1FF sets all nine permission bits (777 in octal), so the unprivileged user can write
        // in a home folder that root created.
        File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
        // The arguments and program name are saved before being overwritten. The new command is
        // setpriv, then env with the two home variables, then the old program followed by its
        // arguments in order.
        var args = info.ArgumentList.ToArray();
        string dotnet = info.FileName;
        info.FileName = "setpriv";
        info.ArgumentList.Clear();
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", $"HOME={home}", $"DOTNET_CLI_HOME={home}", dotnet }) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
    }
}
