/*
 * Plays the life of the saved progress in a headless host: a text, or nothing, lies under one
 * preference key, a level manager and then a save loader are created, and the manager's indices,
 * the boss record signal and the stored JSON are compared with exact values. The order of the
 * set-up matters. The host comes first, the stored text must be in place before the loader, and
 * the level manager exists before the loader fills it. Later changes go through the manager, the
 * signals or the host's pause and quit notices, and the tests read back what those left in the
 * store.
 */
using Content;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Tindra;
using Engine.Storage;

namespace Game.Tests;

/// <summary>The saved progress: loaded at creation, written as it changes and on pause and quit, bad texts read as far as they go.</summary>
public class SaveTests
{
    /// <summary>
    /// Must equal the key the loader itself uses, since texts are planted and read back under it;
    /// the warning checked further down quotes the same name.
    /// </summary>
    const string Key = "GameSave";

    /// <summary>
    /// The count sets the highest level index a save can restore: with 3 levels the indices run
    /// from 0 to 2, so a stored 7 comes back as 2. The bundle is assigned only after AddComponent,
    /// so the manager has to cope without one while it is being created.
    /// </summary>
    static LevelManager Levels(int count)
    {
        var bundle = new LevelBundle();
        for (int i = 0; i < count; i++) bundle.Levels.Add(new Level { ScenePath = $"Scenes/L{i}.scene" });
        var m = new SceneObject("levels").AddComponent<LevelManager>();
        m.LevelBundle = bundle;
        return m;
    }

    /// <summary>
    /// Adding the component is enough to load: callers assert the restored values without running a
    /// frame. Whatever the loader should find must therefore be set before this call.
    /// </summary>
    static GameSaveLoader Loader() => new SceneObject("save").AddComponent<GameSaveLoader>();

    /// <summary>
    /// Read from the preferences at each use, so two reads around an event can be compared. It is
    /// the raw text, which makes the assertions fix the order and spacing of the members too.
    /// </summary>
    static string Stored => Preferences.GetString(Key);

    [Fact]
    public void First_start_uses_the_default_record_and_the_first_pause_stores_the_progress()
    {
        using var host = EngineHost.CreateHeadless();
        var levels = Levels(3);
        // Values other than the defaults, here and for the record, so that the zeros asserted
        // below can only have been put there by the loader.
        levels.Init(4, 1);
        SignalBus.BossBeatedRecord.Value = 6;
        var loader = Loader();

        Assert.False(loader.HasSave);
        // the default record's values reached the level manager and the record value
        Assert.Equal(0, levels.CurrentLevelIndex);
        Assert.Equal(0, levels.CurrentLevelViewIndex);
        Assert.Equal(0, SignalBus.BossBeatedRecord.Value);
        // Frames passing with no progress made must not create the key; a first start stays
        // without a save until something happens.
        host.RunFrames(3);
        Assert.False(Preferences.HasKey(Key));

        levels.SetNextLevel();
        levels.SetNextLevel();
        SignalBus.BossBeatedRecord.Value = 2;
        host.NotifyPause(true);
        // The same loader instance turns from no save to a save, without being created again.
        Assert.True(loader.HasSave);
        Assert.Equal("{\"CurrentLevel\":2,\"CurrentViewLevel\":2,\"BossBeatedRecord\":2}", Stored);
        Assert.Equal(2, loader.CurrentData.CurrentLevel);
    }

    [Fact]
    public void A_stored_level_beyond_the_list_is_clamped_and_saved_back_clamped()
    {
        using var host = EngineHost.CreateHeadless();
        // Level 7 is past the end of three levels and drops to the last index, 2. The shown level
        // counts wins rather than places in the list, so 9 is kept as it is.
        Preferences.SetString(Key, "{\"CurrentLevel\":7,\"CurrentViewLevel\":9,\"BossBeatedRecord\":4}");
        var levels = Levels(3);
        var loader = Loader();
        Assert.True(loader.HasSave);
        Assert.Equal(2, levels.CurrentLevelIndex);
        Assert.Equal(9, levels.CurrentLevelViewIndex);
        Assert.Equal(4, SignalBus.BossBeatedRecord.Value);

        host.NotifyPause(true);
        Assert.Equal("{\"CurrentLevel\":2,\"CurrentViewLevel\":9,\"BossBeatedRecord\":4}", Stored);
    }

    [Fact]
    public void A_level_passed_on_is_saved_at_once_and_resuming_writes_nothing()
    {
        using var host = EngineHost.CreateHeadless();
        var levels = Levels(3);
        // The result is dropped on purpose: once created, the loader follows the manager and the
        // record by itself.
        Loader();
        levels.SetNextLevel();
        // Neither a frame nor a pause lies between the change and this check, so the write has to
        // happen within the change itself.
        Assert.Equal("{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":0}", Stored);
        SignalBus.BossBeatedRecord.Value = 4;
        Assert.Equal("{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":4}", Stored);

        host.NotifyPause(true);
        string afterPause = Stored;
        host.NotifyPause(false);
        Assert.Equal(afterPause, Stored);
        host.NotifyQuit();
        Assert.Equal("{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":4}", Stored);
    }

    [Fact]
    public void A_won_level_counts_as_passed_from_the_moment_it_ends_and_a_lost_one_does_not()
    {
        using var host = EngineHost.CreateHeadless();
        var levels = Levels(2);
        Loader();
        // The outcome is set before the finish is raised, so that listeners to the finish already
        // find it.
        SignalBus.LevelSucceed.Value = true;
        SignalBus.LevelFinish.Raise();
        // saved as passed while the result is still shown; the manager moves on only when asked
        Assert.Equal("{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":0}", Stored);
        Assert.Equal(0, levels.CurrentLevelIndex);
        host.NotifyPause(true);
        Assert.Equal("{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":0}", Stored);
        // The win was saved as level 1 while the manager stood at 0. Moving on brings the manager
        // to 1 and must leave the text at 1; counting the win twice would give 2.
        levels.SetNextLevel();
        Assert.Equal("{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":0}", Stored);

        SignalBus.LevelSucceed.Value = false;
        SignalBus.LevelFinish.Raise();
        host.NotifyQuit();
        Assert.Equal("{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":0}", Stored);
    }

    /// <summary>
    /// Columns: stored text, expected level, shown level and record, then a part of the warning. An
    /// unreadable level is worked out from the shown one: 5 with three levels gives 5 % 3 = 2. A
    /// readable but negative level becomes 0 instead, even beside a shown level of 4. A missing or
    /// unreadable shown level takes the level's value, and one below the level is raised to it, as
    /// 1 to 2.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 0, "is not a JSON object")]
    [InlineData("garbage", 0, 0, 0, "is not a JSON object")]
    [InlineData("[1,2,3]", 0, 0, 0, "is not a JSON object")]
    [InlineData("{\"CurrentLevel\":2,\"CurrentViewLe", 0, 0, 0, "is not a JSON object")]
    [InlineData("{\"CurrentLevel\":2}", 2, 2, 0, "lacks CurrentViewLevel, BossBeatedRecord")]
    [InlineData("{\"Coins\":40}", 0, 0, 0, "lacks CurrentLevel, CurrentViewLevel, BossBeatedRecord")]
    // the level is told by the shown level, which counts every win round the list
    [InlineData("{\"CurrentLevel\":\"two\",\"CurrentViewLevel\":5,\"BossBeatedRecord\":3}", 2, 5, 3, "has unreadable CurrentLevel")]
    [InlineData("{\"CurrentLevel\":2.5,\"CurrentViewLevel\":2,\"BossBeatedRecord\":0}", 2, 2, 0, "has unreadable CurrentLevel")]
    [InlineData("{\"CurrentLevel\":1,\"CurrentViewLevel\":1.5,\"BossBeatedRecord\":null}", 1, 1, 0, "has unreadable CurrentViewLevel, BossBeatedRecord")]
    // out of range, or the shown level below the level played
    [InlineData("{\"CurrentLevel\":0,\"CurrentViewLevel\":2147483647,\"BossBeatedRecord\":1}", 0, LevelManager.MaxLevelViewIndex, 1, "CurrentViewLevel 2147483647")]
    [InlineData("{\"CurrentLevel\":0,\"CurrentViewLevel\":-5,\"BossBeatedRecord\":1}", 0, 0, 1, "CurrentViewLevel -5")]
    [InlineData("{\"CurrentLevel\":-3,\"CurrentViewLevel\":4,\"BossBeatedRecord\":-1}", 0, 4, 0, "CurrentLevel -3")]
    [InlineData("{\"CurrentLevel\":2,\"CurrentViewLevel\":1,\"BossBeatedRecord\":0}", 2, 2, 0, "CurrentViewLevel 1, below CurrentLevel")]
    [InlineData("{\"CurrentLevel\":1,\"CurrentViewLevel\":4,\"BossBeatedRecord\":2147483647}", 1, 4, GameSaveLoader.MaxRecord, "BossBeatedRecord 2147483647")]
    // a repeated member: the record cannot be read as one object
    [InlineData("{\"CurrentLevel\":1,\"CurrentLevel\":2,\"CurrentViewLevel\":4,\"BossBeatedRecord\":0}", 0, 0, 0, "is not a JSON object")]
    public void A_truncated_or_garbage_save_takes_the_default_for_what_is_missing_and_says_so(string text, int level, int view, int record, string logged)
    {
        using var host = EngineHost.CreateHeadless();
        Preferences.SetString(Key, text);
        var levels = Levels(3);
        Loader();
        Assert.Equal(level, levels.CurrentLevelIndex);
        Assert.Equal(view, levels.CurrentLevelViewIndex);
        Assert.Equal(record, SignalBus.BossBeatedRecord.Value);
        // Exactly one warning may match, so a text with several bad members has to name them all
        // in a single message.
        var warning = Assert.Single(host.Log.Warnings, w => w.Message.StartsWith("Saved record 'GameSave'", StringComparison.Ordinal));
        Assert.Contains(logged, warning.Message);

        // the next save replaces the bad text with a whole record
        host.NotifyPause(true);
        // Doubled braces print as single ones in an interpolated string. Nothing was changed since
        // loading, yet the pause still has to write the repaired record.
        Assert.Equal($"{{\"CurrentLevel\":{level},\"CurrentViewLevel\":{view},\"BossBeatedRecord\":{record}}}", Stored);
    }

    [Fact]
    public void Extra_members_are_ignored_without_a_warning()
    {
        using var host = EngineHost.CreateHeadless();
        // The three known members are present and in range, which leaves Coins as the only
        // possible cause of a warning.
        Preferences.SetString(Key, "{\"CurrentLevel\":1,\"CurrentViewLevel\":3,\"BossBeatedRecord\":2,\"Coins\":40}");
        var levels = Levels(3);
        Loader();
        Assert.Equal(1, levels.CurrentLevelIndex);
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void Progress_survives_a_restart_through_the_data_folder()
    {
        // A new name for each run, so no earlier run's preferences can be read by mistake.
        string dir = Path.Combine(Path.GetTempPath(), "korvath-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second opens the same folder, as a real
            // restart would.
            using (var first = EngineHost.CreateHeadless(new EngineOptions { DataDir = dir }))
            {
                var levels = Levels(4);
                Loader();
                levels.SetNextLevel();
                levels.SetNextLevel();
                levels.SetNextLevel();
                SignalBus.BossBeatedRecord.Value = 3;
                first.NotifyQuit();
            }
            Assert.Contains("GameSave", File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName)));

            // Disposed on leaving the try block, thus before the finally clause deletes the folder
            // it works in.
            using var second = EngineHost.CreateHeadless(new EngineOptions { DataDir = dir });
            var again = Levels(4);
            Loader();
            Assert.Equal(3, again.CurrentLevelIndex);
            Assert.Equal(3, again.CurrentLevelViewIndex);
            Assert.Equal(3, SignalBus.BossBeatedRecord.Value);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_start_scene_restores_the_saved_level_before_the_first_level_loads()
    {
        using var host = EngineHost.CreateHeadless();
        var bundle = new LevelBundle();
        foreach (var name in new[] { "SaveA", "SaveB", "SaveC" })
        {
            // The file name in the path has to match the name registered on the next line, because
            // the level's scene is found by it.
            bundle.Levels.Add(new Level { ScenePath = $"Scenes/{name}.scene" });
            host.Scenes.Register(name, PlaceholderLevel.Build);
        }
        Preferences.SetString(Key, "{\"CurrentLevel\":2,\"CurrentViewLevel\":11,\"BossBeatedRecord\":5}");
        GameBoot.RegisterStartScene(host, bundle);
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        host.Frame();
        Assert.Equal("SaveC", host.Scenes.ActiveScene.Name);
        Assert.Equal(5, SignalBus.BossBeatedRecord.Value);
        // The text counts from one: the stored shown level 11 reads as level 12, while index 2
        // picks the third scene, SaveC.
        Assert.Equal("LevelLoadState - level 12 SaveC", GameBoot.DescribeState(host));
    }
}
