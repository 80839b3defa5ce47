/*
 * Checks how LevelManager turns a requested level into a list position and how LevelLoader turns a
 * level's path into a scene load. Each test opens its own headless host before it creates scene
 * objects, and the host is disposed when the test ends. The manager keeps two numbers apart: an
 * index that must stay inside the list, and a view index that goes on counting past its end. The
 * loader tests follow the path from LoadLevel through the end of the frame to the active scene, or
 * to the error log.
 */
using DorivIriver.Korvath;

namespace Game.Tests;

public class LevelProgressionTests
{
    /// <summary>
    /// Level i gets the path Scenes/Li.scene. The bundle is set after AddComponent, so callers run
    /// Init or SetLevel afterwards to pick a level.
    /// </summary>
    static LevelManager Manager(int levels)
    {
        var bundle = new LevelBundle();
        for (int i = 0; i < levels; i++) bundle.Levels.Add(new Level { ScenePath = $"Scenes/L{i}.scene" });
        var m = new SceneObject("levels").AddComponent<LevelManager>();
        m.LevelBundle = bundle;
        return m;
    }

    /// <summary>
    /// Three levels leave the indices 0 to 2: a request for 10 ends at 2 and one for -4 at 0, while
    /// view number 5 passes through although the list is shorter.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 2, 5)]
    [InlineData(0, -4, 0, 0)]
    [InlineData(3, 1, 1, 3)]
    [InlineData(7, 3, 2, 7)]
    public void Init_clamps_the_level_index_into_the_list_and_keeps_the_view_index(int view, int level, int expectedIndex, int expectedView)
    {
        using var host = EngineHost.CreateHeadless();
        var m = Manager(3);
        m.Init(view, level);
        Assert.Equal(expectedIndex, m.CurrentLevelIndex);
        Assert.Equal(expectedView, m.CurrentLevelViewIndex);
        Assert.Same(m.LevelBundle!.Levels[expectedIndex], m.CurrentLevel);
    }

    [Fact]
    public void SetNextLevel_wraps_after_the_last_level_while_the_shown_number_keeps_counting()
    {
        using var host = EngineHost.CreateHeadless();
        var m = Manager(3);
        m.Init(7, 2);
        // Set after Init, so the null check below shows that SetNextLevel itself drops it.
        m.CurrentLevelCustom = new Level { ScenePath = "Scenes/Special.scene" };
        m.SetNextLevel();
        Assert.Equal(0, m.CurrentLevelIndex);
        Assert.Equal(8, m.CurrentLevelViewIndex);
        Assert.Null(m.CurrentLevelCustom);
        m.SetNextLevel();
        Assert.Equal(1, m.CurrentLevelIndex);
        Assert.Equal(9, m.CurrentLevelViewIndex);
    }

    [Fact]
    public void SetLevel_clears_the_custom_level_and_clamps()
    {
        using var host = EngineHost.CreateHeadless();
        var m = Manager(3);
        m.CurrentLevelCustom = new Level();
        m.SetLevel(9);
        Assert.Null(m.CurrentLevelCustom);
        Assert.Equal(2, m.CurrentLevelIndex);
        m.SetLevel(-1);
        Assert.Equal(0, m.CurrentLevelIndex);
    }

    [Fact]
    public void Without_a_bundle_there_are_no_levels_and_nothing_breaks()
    {
        using var host = EngineHost.CreateHeadless();
        var m = new SceneObject("levels").AddComponent<LevelManager>();
        Assert.Equal(0, m.LevelsCount);
        Assert.Null(m.CurrentLevel);
        // An empty list has no valid index, and a plain Math.Clamp(5, 0, -1) would throw; the
        // index has to come out as 0.
        m.Init(2, 5);
        m.SetNextLevel();
        Assert.Null(m.CurrentLevel);
        Assert.Equal(0, m.CurrentLevelIndex);
    }

    [Theory]
    [InlineData("Scenes/Level.scene", "Level")]
    [InlineData("Scenes/Sub/Level03.scene", "Level03")]
    [InlineData("Level04.scene", "Level04")]
    public void Level_loader_loads_the_scene_named_by_the_file_name(string path, string sceneName)
    {
        using var host = EngineHost.CreateHeadless();
        bool built = false;
        // Registered under the bare name: Scenes/Sub/Level03.scene must lose both its folders and
        // its extension to be found.
        host.Scenes.Register(sceneName, _ => built = true);
        var loader = new SceneObject("loader").AddComponent<LevelLoader>();
        Assert.False(loader.IsLoaded);
        loader.LoadLevel(new Level { ScenePath = path });
        Assert.True(loader.IsLoaded);
        Assert.False(built); // single mode, at the end of the frame
        host.Frame();
        Assert.True(built);
        Assert.Equal(sceneName, host.Scenes.ActiveScene.Name);
        Assert.Same(host.Scenes.ActiveScene, loader.CurrentLevelScene);
    }

    [Fact]
    public void Level_loader_reports_an_unknown_scene_and_a_missing_level()
    {
        using var host = EngineHost.CreateHeadless();
        var loader = new SceneObject("loader").AddComponent<LevelLoader>();
        // No scene of this name is registered. Both this call and the null one must log an error
        // and return, since an exception would fail the test.
        loader.LoadLevel(new Level { ScenePath = "Scenes/Nowhere.scene" });
        loader.LoadLevel(null);
        Assert.Equal(2, host.Log.Errors.Count());
        Assert.Null(loader.CurrentLevelScene);
    }
}
