/*
 * Walks the game's state machine through its loop in headless hosts and checks the state, the
 * scene and the signals after each step. The first class uses a nested helper that registers tiny
 * level scenes, boots the start scene and writes the raised signals to a list; its tests then push
 * the loop on with ready and finish requests and by running frames. The second class boots through
 * the game's own registration, presses the on-screen button and keys, and also checks how the
 * level list is parsed. Signals and their values are reached through static members, so a test
 * reads game state from there as well as from its host.
 */
using Content;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;

namespace Game.Tests;

/// <summary>The six states walked headless: start, ready, the level scene finishing won and lost, the finish state, next level or reload.</summary>
public class GameLoopTests
{
    /// <summary>
    /// Holds one booted game with a level scene per given name. Dispose it at the end of the test,
    /// which ends the host.
    /// </summary>
    sealed class Loop : IDisposable
    {
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly List<string> Events = new();
        /// <summary>
        /// Counts how often each level scene was built, so a reload can be told from a scene that
        /// simply stayed.
        /// </summary>
        public readonly Dictionary<string, int> Builds = new();
        public int AdsRequests;

        public Loop(params string[] sceneNames)
        {
            var bundle = new LevelBundle();
            foreach (var name in sceneNames)
            {
                bundle.Levels.Add(new Level { ScenePath = $"Scenes/{name}.scene" });
                // The builder runs at each load of the scene, not here, which is why the count
                // goes up inside it.
                Host.Scenes.Register(name, _ =>
                {
                    Builds[name] = Builds.GetValueOrDefault(name) + 1;
                    var root = new SceneObject("level " + name);
                    root.AddComponent<RaidScene>();
                    root.AddComponent<RaidSceneLogic>();
                });
            }
            GameBoot.RegisterStartScene(Host, bundle);
            Host.Scenes.LoadSceneNow(GameBoot.StartScene);
            // Listeners are added after the start scene is loaded but before the first frame. The
            // machine raises Lobby in that first frame, so the list still catches it.
            SignalBus.Lobby.AddListener(() => Events.Add("Lobby"));
            SignalBus.LevelLoad.AddListener(() => Events.Add("LevelLoad"));
            SignalBus.LevelStart.AddListener(() => Events.Add("LevelStart"));
            SignalBus.Level.AddListener(() => Events.Add("Level"));
            // Reads the boss index while the signal is being raised. The first win records 0
            // although the index is 1 afterwards, which pins the order: signal first, then the
            // change.
            SignalBus.LevelFinish.AddListener(() => Events.Add($"LevelFinish boss {SignalBus.BossLevelIndex.Value}"));
            SignalBus.LevelSceneStart.AddListener(() => Events.Add("LevelSceneStart"));
            SignalBus.LevelSceneFinish.AddListener(() => Events.Add("LevelSceneFinish"));
            SignalBus.FinishInterAdsRequest.AddListener(_ => AdsRequests++);
        }

        /// <summary>
        /// Looked up anew at each call; Single also throws if a scene load ever left two machines
        /// or none.
        /// </summary>
        public AppStateMachine Machine => Host.FindObjectsOfType<AppStateMachine>().Single();
        public AppStateController? State => Machine.CurrentState;
        public LevelManager Levels => Host.FindObjectsOfType<LevelManager>().Single();
        public RaidSceneLogic Logic => SignalBus.RaidSceneLogic.Value!;
        public string Scene => Host.Scenes.ActiveScene.Name;

        public void Ready() => SignalBus.PlayerReadyRequest.Raise();

        public void FinishLevel(bool won)
        {
            // A win sets the success flag before finishing, since the finish is judged by that
            // flag. A loss goes through the player's death instead and leaves the flag false.
            if (won) { SignalBus.LevelSucceed.Value = true; Logic.Finish(); }
            else SignalBus.PlayerDead.Raise();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Covers start-up up to the first played level. The first frame ends with the scene built but
    /// the state still loading; the second raises LevelLoad and LevelStart; after that nothing
    /// moves until the ready request.
    /// </summary>
    [Fact]
    public void Running_the_machine_loads_the_first_level_and_waits_for_the_player()
    {
        using var loop = new Loop("TestA", "TestB");
        loop.Host.Frame();
        // Loading, lobby and level load run in one chain; the scene is built at the end of this frame.
        Assert.IsType<LevelLoadState>(loop.State);
        Assert.Equal(new[] { "Lobby" }, loop.Events);
        Assert.Equal("TestA", loop.Scene);
        // Automatic begin has to be off, otherwise the level logic would start on its own and not
        // wait for the ready request.
        Assert.False(RaidSceneLogic.AutoBegin);
        Assert.Equal("Scenes/TestA.scene", SignalBus.CurrentLevel.Value!.ScenePath);

        loop.Host.Frame();
        Assert.IsType<LevelStartState>(loop.State);
        Assert.Equal(new[] { "Lobby", "LevelLoad", "LevelStart" }, loop.Events);
        Assert.False(loop.Logic.HasBegan);

        // The application objects survived the load.
        Assert.Equal(loop.Host.Scenes.PersistentScene, loop.Machine.SceneObject.Scene);
        Assert.Equal(loop.Host.Scenes.PersistentScene, loop.Levels.SceneObject.Scene);

        // Thirty idle frames show that the start state has no timeout.
        loop.Host.RunFrames(30);
        Assert.IsType<LevelStartState>(loop.State);

        loop.Ready();
        Assert.IsType<LevelState>(loop.State);
        Assert.True(loop.Logic.HasBegan);
        // Skips the three signals already checked above, leaving those raised by the ready
        // request.
        Assert.Equal(new[] { "Level", "LevelSceneStart" }, loop.Events.Skip(3));
    }

    /// <summary>
    /// One long run over two levels: win the first, lose the second, then win it. It follows the
    /// list index, the shown number, the stage and the boss index together, because a win and a
    /// loss treat them differently.
    /// </summary>
    [Fact]
    public void Whole_loop_wins_advances_and_wraps_loses_and_reloads_at_the_same_stage()
    {
        using var loop = new Loop("TestA", "TestB");
        loop.Host.RunFrames(2);
        Assert.IsType<LevelStartState>(loop.State);

        // Win TestA.
        loop.Ready();
        loop.Events.Clear();
        loop.FinishLevel(won: true);
        Assert.IsType<LevelState>(loop.State);
        // The finish state comes after a delay of about one second: still playing at 0.9, moved on
        // by 1.1.
        loop.Host.RunSeconds(0.9f);
        Assert.IsType<LevelState>(loop.State);
        loop.Host.RunSeconds(0.2f);
        Assert.IsType<LevelFinishState>(loop.State);
        Assert.Equal(new[] { "LevelSceneFinish", "LevelFinish boss 0" }, loop.Events);
        Assert.Equal(1, SignalBus.BossLevelIndex.Value);

        // A stage other than zero is set so that the reset after a win can be seen; the loss below
        // keeps its stage 2.
        SignalBus.CurrentStageIndex.Value = 3;
        loop.Ready();
        // The helper's listener counts the request without calling the continuation, so the move
        // to the next load is made by another listener.
        Assert.Equal(1, loop.AdsRequests);
        Assert.IsType<LevelLoadState>(loop.State);
        Assert.Equal(0, SignalBus.CurrentStageIndex.Value);
        Assert.Equal(1, loop.Levels.CurrentLevelIndex);
        Assert.Equal(1, loop.Levels.CurrentLevelViewIndex);
        loop.Host.RunFrames(2);
        Assert.Equal("TestB", loop.Scene);
        Assert.IsType<LevelStartState>(loop.State);

        // Lose TestB at stage 2: the same level comes again and the stage is kept.
        loop.Ready();
        SignalBus.CurrentStageIndex.Value = 2;
        loop.Events.Clear();
        loop.FinishLevel(won: false);
        Assert.False(SignalBus.LevelSucceed.Value);
        loop.Host.RunSeconds(1.1f);
        Assert.IsType<LevelFinishState>(loop.State);
        // A loss puts the boss index back to 0, while the signal recorded just below still saw the
        // 1 left by the first win.
        Assert.Equal(0, SignalBus.BossLevelIndex.Value);
        loop.Ready();
        // The list was cleared after the level began, so it holds the end of the attempt and the
        // Lobby signal of the new round, raised within the ready call.
        Assert.Equal(new[] { "LevelSceneFinish", "LevelFinish boss 1", "Lobby" }, loop.Events);
        Assert.IsType<LevelLoadState>(loop.State);
        loop.Host.RunFrames(2);
        Assert.Equal("TestB", loop.Scene);
        // Built once after the win and once more after the loss, so the scene really was loaded
        // again.
        Assert.Equal(2, loop.Builds["TestB"]);
        Assert.Equal(2, SignalBus.CurrentStageIndex.Value);
        Assert.Equal(1, loop.Levels.CurrentLevelIndex);
        Assert.Equal(1, loop.Levels.CurrentLevelViewIndex);

        // Win TestB: the list wraps to TestA, the shown number keeps counting.
        loop.Ready();
        loop.FinishLevel(won: true);
        loop.Host.RunSeconds(1.1f);
        loop.Ready();
        loop.Host.RunFrames(2);
        Assert.Equal("TestA", loop.Scene);
        // With two levels the list index goes from 1 back to 0, while the shown index goes from 1
        // to 2.
        Assert.Equal(0, loop.Levels.CurrentLevelIndex);
        Assert.Equal(2, loop.Levels.CurrentLevelViewIndex);
        Assert.Equal(1, SignalBus.BossLevelIndex.Value);
        Assert.IsType<LevelStartState>(loop.State);

        // The start scene's objects persist across loads, so a second manager would mean the start
        // scene's setup had run again.
        Assert.Single(loop.Host.FindObjectsOfType<LevelManager>());
        Assert.Empty(loop.Host.Log.Warnings);
        Assert.Empty(loop.Host.Log.Errors);
    }

    /// <summary>
    /// The custom level does not move the list index. It stays at 0 while the special scene is
    /// played, so the win leads to index 1, TestB, and clears the custom level.
    /// </summary>
    [Fact]
    public void Custom_level_is_played_and_after_its_win_the_list_goes_on_after_the_current_index()
    {
        using var loop = new Loop("TestA", "TestB", "TestC");
        loop.Host.Scenes.Register("Special", _ => new SceneObject("special").AddComponent<RaidSceneLogic>());
        loop.Host.RunFrames(2);
        loop.Levels.CurrentLevelCustom = new Level { ScenePath = "Scenes/Special.scene" };
        // Entering the load state again is what picks up the custom level, as the first level is
        // already loaded by now.
        loop.Machine.SetState<LevelLoadState>();
        loop.Host.RunFrames(2);
        Assert.Equal("Special", loop.Scene);

        loop.Ready();
        loop.FinishLevel(won: true);
        loop.Host.RunSeconds(1.1f);
        loop.Ready();
        loop.Host.RunFrames(2);
        Assert.Equal("TestB", loop.Scene);
        Assert.Null(loop.Levels.CurrentLevelCustom);
    }

    /// <summary>
    /// A late or repeated continuation must not advance the list again. With three levels a second
    /// advance would show as index 2 and TestC.
    /// </summary>
    [Fact]
    public void Finish_state_moves_on_once_even_if_the_continuation_comes_twice()
    {
        using var loop = new Loop("TestA", "TestB", "TestC");
        Action? continuation = null;
        // Keeps the callback so the test can call it a second time, after the state has already
        // moved on.
        SignalBus.FinishInterAdsRequest.AddListener(next => continuation = next);
        loop.Host.RunFrames(2);
        loop.Ready();
        loop.FinishLevel(won: true);
        loop.Host.RunSeconds(1.1f);
        loop.Ready();
        Assert.IsType<LevelLoadState>(loop.State); // the placeholder continued at once
        continuation!();
        loop.Host.RunFrames(2);
        Assert.Equal(1, loop.Levels.CurrentLevelIndex);
        Assert.Equal("TestB", loop.Scene);
    }

    /// <summary>
    /// The delayed move to the finish state belongs to the level state, so leaving that state has
    /// to cancel it. Otherwise it would fire in the middle of the next level.
    /// </summary>
    [Fact]
    public void Leaving_the_level_state_early_cancels_the_pending_finish()
    {
        using var loop = new Loop("TestA", "TestB");
        loop.Host.RunFrames(2);
        loop.Ready();
        loop.FinishLevel(won: true);
        // Another level is chosen before the delay ends (the cheat menu does this).
        loop.Machine.SetState<LevelLoadState>();
        // Two seconds is well past the finish delay of about one second, so a move left pending
        // would have happened by now.
        loop.Host.RunSeconds(2f);
        Assert.IsType<LevelStartState>(loop.State);
        // LevelSceneFinish is still allowed here, as it does not start with this text; it was
        // raised at once by the finish.
        Assert.DoesNotContain(loop.Events, e => e.StartsWith("LevelFinish"));
    }

    /// <summary>
    /// The first load is still under way after one frame and has not raised LevelLoad yet. Entering
    /// the state again must drop it, or both loads would raise their signals.
    /// </summary>
    [Fact]
    public void Entering_the_level_load_again_restarts_the_load_instead_of_running_two()
    {
        using var loop = new Loop("TestA", "TestB");
        loop.Host.Frame();
        Assert.IsType<LevelLoadState>(loop.State);
        loop.Levels.SetLevel(1);
        loop.Machine.SetState<LevelLoadState>();
        loop.Host.RunFrames(5);
        Assert.Equal("TestB", loop.Scene);
        Assert.Single(loop.Events, e => e == "LevelLoad");
        Assert.Single(loop.Events, e => e == "LevelStart");
        Assert.IsType<LevelStartState>(loop.State);
    }

    /// <summary>
    /// The first result stands: after a win, neither the player's death nor another finish call may
    /// change the flag or raise the signals again.
    /// </summary>
    [Fact]
    public void Finishing_the_level_scene_twice_moves_the_states_on_once()
    {
        using var loop = new Loop("TestA");
        loop.Host.RunFrames(2);
        loop.Ready();
        loop.FinishLevel(won: true);
        loop.FinishLevel(won: false); // the attempt is already over
        loop.Logic.Finish();
        loop.Host.RunSeconds(1.1f);
        Assert.Single(loop.Events, e => e == "LevelSceneFinish");
        // The space after the name belongs to the recorded text, which goes on with the boss
        // index.
        Assert.Single(loop.Events, e => e.StartsWith("LevelFinish "));
        Assert.True(SignalBus.LevelSucceed.Value);
    }
}

/// <summary>The real start scene and the temporary level scenes, driven the way a person does it in the window.</summary>
public class GameBootTests
{
    // The frames' next button, pressed where the screen shows it.
    static void Click(EngineHost host)
    {
        // Accepts a button once it is shown, active and almost fully faded in, in a group that
        // takes input. SingleOrDefault throws if two buttons qualify, so overlapping screens fail
        // the test.
        DorivIriver.Korvath.UI.UINextButton? Find() => host.FindObjectsOfType<DorivIriver.Korvath.UI.UINextButton>()
            .SingleOrDefault(b => b.IsShown && b.SceneObject.ActiveInHierarchy && Engine.UI.CanvasGroup.Effective(b.SceneObject) is { alpha: > 0.99f, blocks: true });
        host.Until("a next button on the screen", () => Find() != null, 3f);
        var r = Find()!.ClickButton!.RectTransform.ScreenRect;
        // Presses the middle of the button and lets a frame pass before releasing, so that the
        // press and the release are seen in separate frames as one click.
        host.ScriptedInput.PointerDown(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        host.Frame();
        host.ScriptedInput.PointerUp();
        host.Frame();
    }

    /// <summary>
    /// Goes through input and the screen rather than raising signals, so it also covers the wiring
    /// between the buttons, the keys and the states.
    /// </summary>
    [Fact]
    public void Booted_start_scene_walks_the_loop_through_placeholder_levels_by_the_buttons_and_the_W_and_L_keys()
    {
        using var host = EngineHost.CreateHeadless();
        // Has to come before the placeholder loop, which registers the same scene names again with
        // simple builders.
        GameBoot.Register(host);
        // the simple levels stand in for the real ones: the shown button is ready, W wins, L loses
        foreach (var level in LevelListLoader.Load(GameBoot.LevelListPath).Levels)
            host.Scenes.Register(level.SceneName, PlaceholderLevel.Build);
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        // No frame has run yet, so the machine has no level to describe.
        Assert.StartsWith("Starting", GameBoot.DescribeState(host));
        host.RunFrames(2);
        // The shown level number counts from 1, so list index 0 reads as level 1.
        Assert.Equal("LevelStartState - level 1 Level01", GameBoot.DescribeState(host));

        Click(host);
        Assert.StartsWith("LevelState", GameBoot.DescribeState(host));
        host.ScriptedInput.TapKey(Key.W); // wins
        host.Frame();
        host.RunSeconds(1.1f);
        Assert.StartsWith("LevelFinishState", GameBoot.DescribeState(host));
        Click(host); // next
        host.RunFrames(2);
        Assert.Equal("LevelStartState - level 2 Level02", GameBoot.DescribeState(host));

        Click(host);
        host.ScriptedInput.TapKey(Key.L); // loses
        host.Frame();
        Assert.False(SignalBus.LevelSucceed.Value);
        host.RunSeconds(1.1f);
        Click(host);
        host.RunFrames(2);
        // After the loss the text is the same as before it: level 2 again, not level 3.
        Assert.Equal("LevelStartState - level 2 Level02", GameBoot.DescribeState(host));
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
    }

    /// <summary>
    /// Ties the shipped list to the code: a level named in the file without a registered scene
    /// would fail when the game tries to load it.
    /// </summary>
    [Fact]
    public void Level_list_file_beside_the_binary_names_the_registered_level_scenes()
    {
        var bundle = LevelListLoader.Load(GameBoot.LevelListPath);
        Assert.NotEmpty(bundle.Levels);
        using var host = EngineHost.CreateHeadless();
        GameBoot.Register(host);
        Assert.True(host.Scenes.IsRegistered(GameBoot.StartScene));
        Assert.All(bundle.Levels, l => Assert.True(host.Scenes.IsRegistered(l.SceneName)));
    }

    /// <summary>
    /// Each row gives the JSON, the start of the reported field and a piece of the expectation
    /// text. List positions count from 0, so a fault in the second level is reported at Levels[1].
    /// </summary>
    [Theory]
    [InlineData("{", "(line", "valid JSON")]
    [InlineData("[]", "(root)", "an object")]
    [InlineData("{}", "Levels", "a list of levels")]
    [InlineData("{\"Levels\": []}", "Levels", "at least one level")]
    [InlineData("{\"Levels\": [3]}", "Levels[0]", "an object")]
    // a misspelt or unknown member is named, never dropped
    [InlineData("{\"Levels\": [{\"ScenPath\": \"Scenes/A.scene\"}]}", "Levels[0].ScenPath", "only \"ScenePath\"")]
    [InlineData("{\"Levels\": [{\"ScenePath\": \"Scenes/A.scene\"}], \"Level\": []}", "Level", "only \"Levels\"")]
    [InlineData("{\"Levels\": [{\"ScenePath\": \"Scenes/A.scene\", \"ScenePath\": \"Scenes/B.scene\"}]}", "Levels[0].ScenePath", "named once")]
    [InlineData("{\"Levels\": [{\"ScenePath\": \"Scenes/A.scene\"}, {\"ScenePath\": 4}]}", "Levels[1].ScenePath", "a scene path")]
    [InlineData("{\"Levels\": [{\"ScenePath\": \"../outside/A.scene\"}]}", "Levels[0].ScenePath", "without empty")]
    [InlineData("{\"Levels\": [{\"ScenePath\": \"/etc/A.scene\"}]}", "Levels[0].ScenePath", "a relative path")]
    [InlineData("{\"Levels\": [{\"ScenePath\": \"C:/A.scene\"}]}", "Levels[0].ScenePath", "a relative path")]
    [InlineData("{\"Levels\": [{\"ScenePath\": \"Scenes/A.json\"}]}", "Levels[0].ScenePath", "ending in \".scene\"")]
    [InlineData("{\"Levels\": [{\"ScenePath\": \"\"}]}", "Levels[0].ScenePath", "a relative path")]
    public void Bad_level_list_fails_with_the_file_the_field_and_what_was_expected(string json, string field, string expected)
    {
        var e = Assert.Throws<ContentFileException>(() => LevelListLoader.Parse(json, "data/levels.json"));
        Assert.Equal("data/levels.json", e.File);
        // Compares the start of the field, because for broken JSON the field carries a position
        // that the row does not spell out.
        Assert.StartsWith(field, e.Field);
        Assert.Contains(expected, e.Expected);
        Assert.StartsWith("data/levels.json: " + field, e.Message);
    }

    [Fact]
    public void Missing_level_list_names_the_file()
    {
        // The folder is missing too, and the loader must still report its own exception type;
        // Assert.Throws does not accept a different or derived one.
        string path = Path.Combine(Path.GetTempPath(), "korvath-no-such-dir", "levels.json");
        var e = Assert.Throws<ContentFileException>(() => LevelListLoader.Load(path));
        Assert.Equal(path, e.File);
    }

    [Fact]
    public void Good_level_list_keeps_the_order()
    {
        // Also shows that a comma after the last entry is accepted, and that the scene name is the
        // file name without folders and extension: Scenes/Deep/A.scene becomes A.
        var bundle = LevelListLoader.Parse("{\"Levels\": [{\"ScenePath\": \"Scenes/B.scene\"}, {\"ScenePath\": \"Scenes/Deep/A.scene\"},]}", "x");
        Assert.Equal(new[] { "B", "A" }, bundle.Levels.Select(l => l.SceneName));
    }
}
