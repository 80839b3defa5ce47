/*
 * Plays a raid level of three road stages, first with the level logic alone and then through the
 * application states. The builder makes the stages and the player when the registered scene loads;
 * tests then wake a stage with the player's collider, kill its monsters and watch which stage
 * becomes active. SignalBus carries the requests, the stage index and the outcome, so listeners
 * must be attached before the events they record. PlayerReadyRequest is the signal that moves
 * things on: it starts the next stage, and in the state machine it also begins an attempt and
 * leaves the result screen.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.LevelFixtures;

namespace Game.Tests;

/// <summary>The level driver over a scene of three road stages: begin, the pause and heal between stages, win, loss, debug keys.</summary>
public class RaidSceneLogicTests
{
    /// <summary>
    /// Loads the staged scene on its own host and records the start and finish events in order,
    /// with the outcome as it stood when the finish was raised.
    /// </summary>
    sealed class Level : IDisposable
    {
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly List<StageParts> Stages = new();
        public readonly List<string> Events = new();
        public UnitPlayer Player = null!;
        public RaidStagesPlayer Sequencer = null!;

        public Level(bool autoBegin, int startStage = 0)
        {
            // The auto-begin flag and the start stage are statics that the scene reads as it comes
            // up, so both are set before it loads. The listeners are attached before it too, or an
            // automatic begin would be missed.
            RaidSceneLogic.AutoBegin = autoBegin;
            SignalBus.CurrentStageIndex.Value = startStage;
            // The builder runs at load time, not here, and fills Sequencer and Player; until
            // LoadSceneNow below they are null.
            Host.Scenes.Register("Raid", _ => (Sequencer, Player) = BuildStagedLevel(Stages));
            SignalBus.LevelSceneStart.AddListener(() => Events.Add("LevelSceneStart"));
            SignalBus.LevelSceneFinish.AddListener(() => Events.Add($"LevelSceneFinish succeed {SignalBus.LevelSucceed.Value}"));
            Host.Scenes.LoadSceneNow("Raid");
            Host.Frame();
        }

        public RaidSceneLogic Logic => SignalBus.RaidSceneLogic.Value!;
        public UnitHealth PlayerHealth => Player.GetObserver<UnitHealth>()!;

        /// <summary>The player walks into the stage's wake-up zone and kills every monster there.</summary>
        public void Clear(int stage)
        {
            // Calls the trigger directly with the player's collider, so the player need not stand
            // in the zone. Waking comes first, then the kills, and the last kill finishes the
            // stage within this call.
            Stages[stage].WakeTrigger.Stay(BodyCollider(Player));
            foreach (var m in Stages[stage].Monsters) Kill(m);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Three road stages 50 apart, two monsters each, and the player; the stages' parts go into <paramref name="stages"/>.</summary>
    internal static (RaidStagesPlayer, UnitPlayer) BuildStagedLevel(List<StageParts> stages)
    {
        // The same list is filled again when a level is reloaded for a retry, so the parts of the
        // old scene must go first.
        stages.Clear();
        var root = new SceneObject("level");
        var scene = root.AddComponent<RaidScene>();
        root.AddComponent<RaidSceneLogic>();
        var sequencerObj = Child(root, "stages");
        var sequencer = sequencerObj.AddComponent<RaidStagesPlayer>();
        scene.RaidStages = sequencer;
        for (int i = 0; i < 3; i++)
        {
            // Stages start at x = 0, 50 and 100 with roads 40 long, so there is a gap of 10
            // between one road's end and the next start.
            var start = new Vector3(50 * i, 0, 0);
            var road = Road(start, start + new Vector3(40, 0, 0), sequencerObj);
            stages.Add(Stage<RoadRaidStage>(monsters: 2, start: start, zone: road, name: $"stage {i}", parent: sequencerObj));
        }
        // Comes after the loop because the sequencer gathers the stages that are already under it.
        sequencer.CollectStages();
        return (sequencer, LevelFixtures.Player());
    }

    [Fact]
    public void With_auto_begin_the_attempt_begins_by_itself_and_the_stages_follow_without_waiting_until_the_win()
    {
        using var level = new Level(autoBegin: true);
        Assert.True(level.Logic.HasBegan);
        Assert.Equal(new[] { "LevelSceneStart" }, level.Events);
        Assert.True(level.Player.IsAlive);
        Assert.Equal(Vector3.Zero, level.Player.Transform.Position);
        Assert.True(level.Stages[0].Stage.IsActive);
        Assert.Same(level.Stages[0].Stage, SignalBus.CurrentStage.Value);

        level.PlayerHealth.TakeDamage(300);
        level.Clear(0);
        // No frame has run since the last kill: finishing one stage and activating the next happen
        // inside Clear.
        Assert.False(level.Stages[0].Stage.IsActive);
        Assert.True(level.Stages[1].Stage.IsActive);
        Assert.Equal(1, SignalBus.CurrentStageIndex.Value);
        Assert.True(SignalBus.AllowPlayerInput.Value);
        // The 300 damage is gone, so the player is healed between stages even when there is no
        // wait.
        Assert.Equal(1000, level.PlayerHealth.CurrentHealth);

        level.Clear(1);
        level.Clear(2);
        Assert.Equal(new[] { "LevelSceneStart", "LevelSceneFinish succeed True" }, level.Events);
        // HasBegan covers only the running attempt and is false again once the level has finished.
        Assert.False(level.Logic.HasBegan);
        Assert.False(SignalBus.AllowPlayerInput.Value);
        Assert.Empty(level.Host.Log.Errors);
    }

    [Fact]
    public void An_attempt_starting_at_a_later_stage_passes_the_earlier_ones_and_places_the_player_at_its_start()
    {
        using var level = new Level(autoBegin: false, startStage: 2);
        Assert.False(level.Logic.HasBegan);
        // The player is already placed at the third stage's start, 2 × 50, before Begin is called.
        Assert.Equal(new Vector3(100, 0, 0), level.Player.Transform.Position);
        for (int i = 0; i < 2; i++)
        {
            Assert.All(level.Stages[i].Monsters, m => Assert.False(m.SceneObject.ActiveSelf));
            // Passing a stage opens its finish gate and closes it again, and its monsters are
            // switched off without a fight.
            Assert.Equal(new[] { "finish gate opened", "finish gate closed" }, level.Stages[i].Events);
            Assert.False(level.Stages[i].Stage.IsActive);
        }
        Assert.All(level.Stages[2].Monsters, m => Assert.True(m.SceneObject.ActiveSelf));
        // Skipping the earlier stages raises neither a start nor a finish; the start is raised by
        // Begin.
        Assert.Empty(level.Events);

        level.Logic.Begin();
        Assert.True(level.Stages[2].Stage.IsActive);
        Assert.Same(level.Stages[2].Stage, SignalBus.CurrentStage.Value);
        Assert.Equal(2, level.Sequencer.CurrentStageIndex);
        // Progress counts along the current stage's own road, so it is 0 here although two stages
        // lie behind the player.
        Assert.Equal(0f, level.Player.GetObserver<UnitPlayerMovement>()!.PathProgress, 3);
        Assert.True(level.Player.IsAlive);

        level.Clear(2);
        Assert.Equal(new[] { "LevelSceneStart", "LevelSceneFinish succeed True" }, level.Events);
    }

    [Fact]
    public void Between_stages_the_player_stops_input_is_off_health_is_full_and_the_next_stage_waits_for_the_player()
    {
        using var level = new Level(autoBegin: false);
        level.Logic.Begin();
        level.Logic.Begin(); // once only
        Assert.Equal(new[] { "LevelSceneStart" }, level.Events);
        level.PlayerHealth.TakeDamage(400);

        level.Clear(0);
        // The stop, the loss of input and the heal are already in place when the last kill
        // returns, with no frame between.
        Assert.False(SignalBus.AllowPlayerInput.Value);
        Assert.Equal(1000, level.PlayerHealth.CurrentHealth);
        Assert.False(level.Player.GetObserver<UnitPlayerMovement>()!.IsMoving);
        Assert.False(level.Stages[1].Stage.IsActive);
        // A full second passes to show that no timer ends the wait; only the player's request
        // does.
        level.Host.RunSeconds(1f);
        Assert.False(level.Stages[1].Stage.IsActive);
        Assert.True(level.Logic.HasBegan);

        SignalBus.PlayerReadyRequest.Raise();
        Assert.True(SignalBus.AllowPlayerInput.Value);
        Assert.True(level.Stages[1].Stage.IsActive);
        Assert.Equal(1, SignalBus.CurrentStageIndex.Value);
        SignalBus.PlayerReadyRequest.Raise(); // the wait is over: a second tap activates nothing
        Assert.False(level.Stages[2].Stage.IsActive);
        Assert.Equal(new[] { "LevelSceneStart" }, level.Events);
    }

    [Fact]
    public void The_players_death_loses_once_and_a_later_stage_finish_changes_nothing()
    {
        using var level = new Level(autoBegin: false);
        level.Logic.Begin();
        // More than the full 1000, so a single hit kills.
        level.PlayerHealth.TakeDamage(5000);
        Assert.Equal(new[] { "LevelSceneStart", "LevelSceneFinish succeed False" }, level.Events);
        Assert.False(level.Logic.HasBegan);

        // Three things that could move a running level on follow the loss: a cleared stage, a
        // second death and a ready request. None may add an event, change the outcome or start a
        // stage.
        level.Clear(0);
        SignalBus.PlayerDead.Raise();
        SignalBus.PlayerReadyRequest.Raise();
        Assert.Equal(2, level.Events.Count);
        Assert.False(SignalBus.LevelSucceed.Value);
        Assert.False(level.Stages[1].Stage.IsActive);
    }

    [Fact]
    public void A_win_finishes_once_and_a_later_death_does_not_turn_it_into_a_loss()
    {
        using var level = new Level(autoBegin: false);
        level.Logic.Begin();
        for (int i = 0; i < 3; i++)
        {
            level.Clear(i);
            // After the first two stages this ends the wait. After the third the level is already
            // won, and the request must do nothing.
            SignalBus.PlayerReadyRequest.Raise();
        }
        // The death comes after the win, so it must neither raise a second finish nor turn
        // LevelSucceed to false.
        Kill(level.Player);
        Assert.Equal(new[] { "LevelSceneStart", "LevelSceneFinish succeed True" }, level.Events);
        Assert.True(SignalBus.LevelSucceed.Value);
    }

    [Fact]
    public void Debug_keys_teleport_to_the_next_start_kill_the_stage_and_kill_the_player()
    {
        using var level = new Level(autoBegin: false);
        var input = level.Host.ScriptedInput;
        input.TapKey(Key.W); // not begun: ignored
        level.Host.Frame();
        Assert.Empty(level.Events);

        level.Logic.Begin();
        input.TapKey(Key.T);
        level.Host.Frame();
        // T moves the player to the second stage's start, but the first stage stays the current
        // one, as the steps below show by clearing it.
        Assert.Equal(new Vector3(50, 0, 0), level.Player.Transform.Position);

        // Wakes the first stage although the player now stands at the second. W then kills its
        // monsters, which finishes it like a normal clear.
        level.Stages[0].WakeTrigger.Stay(BodyCollider(level.Player));
        input.TapKey(Key.W);
        level.Host.Frame();
        Assert.All(level.Stages[0].Monsters, m => Assert.False(m.IsAlive));
        Assert.False(level.Stages[0].Stage.IsActive);

        // Ends the wait after the first stage, so the player is killed while the second is being
        // played.
        SignalBus.PlayerReadyRequest.Raise();
        input.TapKey(Key.L);
        level.Host.Frame();
        Assert.False(level.Player.IsAlive);
        Assert.Equal(0, level.PlayerHealth.CurrentHealth);
        Assert.Equal(new[] { "LevelSceneStart", "LevelSceneFinish succeed False" }, level.Events);
    }

    [Fact]
    public void A_scene_without_stages_or_player_still_begins_and_finishes()
    {
        using var host = EngineHost.CreateHeadless();
        host.Scenes.Register("Bare", _ => new SceneObject("bare").AddComponent<RaidSceneLogic>());
        int finishes = 0;
        SignalBus.LevelSceneFinish.AddListener(() => finishes++);
        host.Scenes.LoadSceneNow("Bare");
        host.Frame();
        var logic = SignalBus.RaidSceneLogic.Value!;
        Assert.True(logic.HasBegan);
        // Called twice on purpose: the first call ends the attempt, and the second finds nothing
        // begun and raises no further event.
        logic.Finish();
        logic.Finish();
        Assert.Equal(1, finishes);
        Assert.Empty(host.Log.Errors);
    }
}

/// <summary>A level of stages walked through the application states: the pause between stages, a loss and the retry at the same stage, the win.</summary>
public class LevelFlowTests
{
    [Fact]
    public void Lost_attempt_restarts_at_the_fallen_stage_and_a_cleared_level_moves_the_states_on()
    {
        using var host = EngineHost.CreateHeadless();
        var stages = new List<StageParts>();
        UnitPlayer player = null!;
        var bundle = new LevelBundle();
        bundle.Levels.Add(new DorivIriver.Korvath.Level { ScenePath = "Scenes/Staged.scene" });
        // Runs on every load, so after the retry the player variable and the stage list hold the
        // new scene's objects. The name Staged is the file name in the bundle's ScenePath without
        // folder and extension.
        host.Scenes.Register("Staged", _ => player = RaidSceneLogicTests.BuildStagedLevel(stages).Item2);
        Content.GameBoot.RegisterStartScene(host, bundle);
        host.Scenes.LoadSceneNow(Content.GameBoot.StartScene);
        var finishes = new List<bool>();
        SignalBus.LevelSceneFinish.AddListener(() => finishes.Add(SignalBus.LevelSucceed.Value));
        // A function and not a stored value, so each use reads the state of that moment. Single
        // also fails if there is not exactly one state machine.
        var machine = () => host.FindObjectsOfType<AppStateMachine>().Single().CurrentState;
        void Clear(int i)
        {
            stages[i].WakeTrigger.Stay(BodyCollider(player));
            foreach (var m in stages[i].Monsters) Kill(m);
        }

        host.RunFrames(2);
        Assert.IsType<DorivIriver.Korvath.States.LevelStartState>(machine());
        // The states change inside the Raise, so the next line can check them without running a
        // frame.
        SignalBus.PlayerReadyRequest.Raise();
        Assert.IsType<DorivIriver.Korvath.States.LevelState>(machine());
        Assert.True(stages[0].Stage.IsActive);

        Clear(0);
        host.RunFrames(10);
        Assert.False(stages[1].Stage.IsActive); // waits for the player
        SignalBus.PlayerReadyRequest.Raise();
        Assert.True(stages[1].Stage.IsActive);
        Kill(player);
        Assert.Equal(new[] { false }, finishes);
        // The result state comes a moment after the finish event, and 1.1 seconds is enough to
        // reach it.
        host.RunSeconds(1.1f);
        Assert.IsType<DorivIriver.Korvath.States.LevelFinishState>(machine());
        SignalBus.PlayerReadyRequest.Raise(); // continue: the same level again
        host.RunFrames(2);

        // The stage index outlives the lost attempt, so the reloaded level starts at the second
        // stage, at x = 50, with the first stage's monsters switched off.
        Assert.Equal(1, SignalBus.CurrentStageIndex.Value);
        Assert.Equal(new Vector3(50, 0, 0), player.Transform.Position);
        Assert.All(stages[0].Monsters, m => Assert.False(m.SceneObject.ActiveSelf));
        SignalBus.PlayerReadyRequest.Raise();
        // This is the player built by the reload, not the one killed above.
        Assert.True(player.IsAlive);
        Assert.True(stages[1].Stage.IsActive);
        Assert.False(stages[0].Stage.IsActive);

        // Works on the rebuilt stages. The request between the two clears is needed, because the
        // third stage waits for the player as the second did.
        Clear(1);
        SignalBus.PlayerReadyRequest.Raise();
        Clear(2);
        // One entry for each attempt, the loss and then the win, so the retry has raised no finish
        // of its own.
        Assert.Equal(new[] { false, true }, finishes);
        host.RunSeconds(1.1f);
        Assert.IsType<DorivIriver.Korvath.States.LevelFinishState>(machine());
        Assert.Empty(host.Log.Errors);
    }
}
