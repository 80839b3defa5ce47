/*
 * Checks that PreferenceStore keeps typed values in a file inside a data folder and copes with
 * damaged files, interrupted writes and folders it cannot use. The usual pattern is to write
 * through one store and open a second on the same folder, which shows that the value reached the
 * disk and not just memory. Errors are read from the log of a headless host created for the test.
 */
using Engine.Storage;

namespace Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two share a folder. The path is
    /// only named here; tests that plant files must create the folder first.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "korvath-prefs-" + Guid.NewGuid().ToString("N"));
    readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose()
    {
        host.Dispose();
        // A test that stays in memory never creates the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(dir))
        {
            // A read-only file can make the delete below fail, so attributes are reset first.
            foreach (var f in Directory.GetFiles(dir)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Values_survive_reopening_and_keep_their_types()
    {
        var s = new PreferenceStore(dir);
        s.SetString("GameSave", "{\"CurrentLevel\":2}");
        s.SetInt("volume", 7);
        s.SetFloat("music", 0.25f);
        s.SetBool("cheats", true);

        // The first store is neither closed nor told to save, so each setter must have written its
        // value by itself.
        var again = new PreferenceStore(dir);
        Assert.Equal("{\"CurrentLevel\":2}", again.GetString("GameSave"));
        Assert.Equal(7, again.GetInt("volume"));
        Assert.Equal(0.25f, again.GetFloat("music"));
        Assert.True(again.GetBool("cheats"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        Assert.Equal(3, again.GetInt("GameSave", 3)); // a string asked for as a number gives the default
        // Saving goes through a temporary file, which must be gone once the save is complete.
        Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName + ".tmp")));
    }

    [Fact]
    public void Deleting_keys_is_written_too()
    {
        var s = new PreferenceStore(dir);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.DeleteKey("a");
        Assert.Equal(new[] { "b" }, new PreferenceStore(dir).Keys);
        s.DeleteAll();
        Assert.Empty(new PreferenceStore(dir).Keys);
    }

    [Theory]
    [InlineData("{\"GameSave\": \"{\\\"Curr")]   // cut off in the middle of a write by another program
    [InlineData("\u0000\u0000\u0000garbage")]
    [InlineData("[1, 2, 3]")]                      // valid JSON, but not an object of keys
    [InlineData("{\"GameSave\": \"a\", \"GameSave\": \"b\"}")] // a repeated key: throws outside the parser
    [InlineData("{\"a\": 1, \"b\": {\"c\": 1, \"c\": 2}}")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);

        var s = new PreferenceStore(dir);

        Assert.Empty(s.Keys);
        Assert.NotNull(s.QuarantinedPath);
        // The path kept aside must hold the bad text unchanged, so that a player's data can still
        // be recovered by hand.
        Assert.Equal(content, File.ReadAllText(s.QuarantinedPath!));
        Assert.Single(host.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains(s.QuarantinedPath!));
        // The store must be usable after setting the bad file aside, including saving a new one in
        // its place.
        s.SetInt("fresh", 1);
        Assert.Equal(1, new PreferenceStore(dir).GetInt("fresh"));
    }

    [Fact]
    public void Files_kept_aside_in_the_same_second_never_overwrite_each_other()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PreferenceStore.FileName);
        var kept = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            // Each round plants a new bad file, and opening a store moves it aside. The loop is
            // quick enough for several rounds to fall within one second.
            File.WriteAllText(path, $"bad {i}");
            kept.Add(new PreferenceStore(dir).QuarantinedPath!);
        }
        Assert.Equal(6, kept.Distinct().Count());
        // Reads the files back in order: had a later one replaced an earlier, "bad 0" would be
        // missing.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"bad {i}"), kept.Select(File.ReadAllText));
    }

    [Fact]
    public void A_copy_kept_aside_leaves_the_file_in_use_and_takes_a_name_of_its_own()
    {
        var s = new PreferenceStore(dir);
        Assert.Null(s.KeepCopyAside()); // nothing written yet
        s.SetString("GameSave", "x");
        string first = s.KeepCopyAside()!, second = s.KeepCopyAside()!;
        Assert.NotEqual(first, second);
        Assert.Equal(File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName)), File.ReadAllText(first));
        // The copy must not move the original, unlike the handling of an unreadable file.
        Assert.Equal("x", new PreferenceStore(dir).GetString("GameSave"));
    }

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_rename_loses_nothing_stored_before()
    {
        var s = new PreferenceStore(dir);
        s.SetString("GameSave", "old");
        // what a kill leaves behind: a half-written temporary file beside the real one
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName + ".tmp"), "{\"GameSave\": \"ne");

        // Opening must read the real file and ignore the half-written one; the save that follows
        // must also succeed with the leftover in its way.
        var after = new PreferenceStore(dir);
        Assert.Equal("old", after.GetString("GameSave"));
        after.SetString("GameSave", "new");
        Assert.Equal("new", new PreferenceStore(dir).GetString("GameSave"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_in_memory_and_says_so_once()
    {
        // a data folder below a plain file can never be created, even by root
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var s = new PreferenceStore(Path.Combine(blocker, "data"));

        s.SetInt("a", 1);
        s.SetInt("b", 2);

        Assert.False(s.LastWriteSucceeded);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Equal(2, s.GetInt("b"));
        // Both sets fail to save, but Assert.Single allows one error between them, so repeated
        // failures do not flood the log.
        var error = Assert.Single(host.Log.Captured, e => e.Level == LogLevel.Error);
        Assert.Contains("cannot be saved", error.Message);
    }

    [Fact]
    public void Without_a_data_folder_the_store_lives_in_memory()
    {
        var s = new PreferenceStore(null);
        s.SetString("k", "v");
        Assert.Equal("v", s.GetString("k"));
        Assert.Null(s.FilePath);
    }

    [Fact]
    public void The_facade_uses_the_hosts_data_folder()
    {
        // This second host has the data folder, while the one in the field was made without
        // options. The static Preferences must therefore write through h for the value to be found
        // in dir.
        using var h = EngineHost.CreateHeadless(new EngineOptions { DataDir = dir });
        Preferences.SetInt("level", 4);
        Assert.Equal(4, new PreferenceStore(dir).GetInt("level"));
    }
}
