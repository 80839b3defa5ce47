/*
 * Lets the bot play the shipped game in a headless BotGame and judges it by what the game reports:
 * results, stage ends, the bot's activity and its taps. Most tests wait with Host.Until for a
 * situation to arise in real play, then put in a danger, a monster or a key press and watch the
 * answer. State is read through the shared SignalBus, so values that change with the level are
 * copied when the signal is raised. The recorder has its own test, which raises the level signals
 * by hand without any bot.
 */
using System.Text.Json;
using Content.Bot;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>The bot plays the shipped levels through the finger alone: the frames' buttons, drags and releases.</summary>
public class BotTests
{
    /// <summary>Game seconds a whole level may take.</summary>
    const float LevelBound = 180f;

    /// <summary>
    /// One finished stage as it stood when StageFinish was raised. Kind is the name of the stage's
    /// class.
    /// </summary>
    sealed record StageEnd(string Level, string Stage, string Kind, bool PlayerAlive, float Time);

    [Fact]
    public void The_bot_wins_both_levels_from_the_start_button_to_the_result_screen_clearing_every_stage()
    {
        using var game = new BotGame();
        var ends = new List<StageEnd>();
        // Copied inside the signal, because the current level and the player may be different ones
        // by the time the test checks the list. A missing player counts as not alive.
        SignalBus.StageFinish.AddListener(stage => ends.Add(new StageEnd(SignalBus.CurrentLevel.Value!.SceneName, stage.Name, stage.GetType().Name,
            SignalBus.Player.Value?.IsAlive == true, Time.GameTime)));
        int bossesBeaten = 0;
        SignalBus.BossDead.AddListener(() => bossesBeaten++);
        bool aimed = false, debugKey = false;
        // Does more than answer whether the run is over: it also notes whether the bot was ever
        // seen aiming or a debug key held. Both can be noticed only during play, so the checks
        // stand before the return.
        bool Done()
        {
            if (game.Bot.Activity == BotActivity.Aim) aimed = true;
            var input = game.Host.InputState;
            if (input.GetKey(Key.W) || input.GetKey(Key.L) || input.GetKey(Key.T)) debugKey = true;
            return game.Recorder.LevelsFinished >= 2;
        }
        // Two levels at 180 s each and 20 s for what lies between them make 380 s in all.
        game.Host.Until("two levels finished by the bot", Done, 2 * LevelBound + 20f,
            () => $"results: {game.Recorder.ToText()}; stages: {string.Join(", ", ends.Select(e => e.Stage))}; bot: {game.Bot.Activity.Text()}");

        // The list must match exactly, so a level that is lost and then won on a second try fails
        // here as well.
        Assert.Equal(new[] { ("Level01", true), ("Level02", true) }, game.Recorder.Results.Select(r => (r.Level, r.Won)));
        Assert.All(game.Recorder.Results, r =>
        {
            Assert.InRange(r.Seconds, 1f, LevelBound);
            Assert.True(r.PlayerHealth > 0, $"{r.Level} ended with health {r.PlayerHealth}");
        });
        // Every stage of both levels ended in order, the player alive at each end.
        var shipped = new[] { "Level01", "Level02" }.SelectMany(l => Content.Levels.LevelFileReader.Load(Path.Combine(Content.Levels.LevelScenes.LevelsDirectory, l + ".json")).Stages);
        // Names are compared with the level files in order, so a stage skipped, repeated or out of
        // turn shows up.
        Assert.Equal(shipped.Select(s => s.Name), ends.Select(e => e.Stage));
        Assert.All(ends, e => Assert.True(e.PlayerAlive, $"{e.Level} {e.Stage}: the player was dead"));
        // Makes sure a defence stage was really among those played, for the aiming check below
        // relies on it.
        Assert.Contains(ends, e => e.Kind == nameof(DefenceRaidStage));
        Assert.Equal(2, bossesBeaten);
        Assert.True(aimed, "the defence stand was cleared without aiming the crosshair");
        Assert.False(debugKey, "a debug key was held");
        // Start, continue after each stage, next after each level: all by buttons.
        int continues = ends.GroupBy(e => e.Level).Sum(g => g.Count() - 1);
        Assert.True(game.Bot.Taps >= 2 + continues + 1, $"only {game.Bot.Taps} taps");
        Assert.Empty(game.Problems);
    }

    /// <summary>
    /// Public because it is a parameter of a public test method; C# does not allow a less
    /// accessible type there.
    /// </summary>
    public enum Danger { VoidZone, Laser, Shell }

    [Theory]
    [InlineData(Danger.VoidZone)]
    [InlineData(Danger.Laser)]
    [InlineData(Danger.Shell)]
    public void In_the_arena_the_bot_keeps_running_off_a_danger_on_its_side(Danger danger)
    {
        using var game = new BotGame();
        // Played up to the first arena: the bot stands there to fire between runs, out on the ring rather than in the
        // stretch where the road comes in (a danger there leaves no way round on either side).
        float? entry = null;
        // The angle at the first look inside the awake arena is kept as the entry, and the wait
        // ends once the bot fires from more than 35 degrees away from it.
        game.Host.Until("the bot firing out on the first arena's ring", () =>
        {
            if (SignalBus.CurrentStage.Value is not ArenaRaidStage { IsAwake: true } arena) return false;
            var c = arena.MoveZone!.Transform.Position;
            var p = SignalBus.Player.Value!.Transform.Position;
            // Atan2 gives radians, and the factor turns them into degrees, the unit of DeltaAngle
            // and of the zone's Angle.
            float a = MathF.Atan2(p.Z - c.Z, p.X - c.X) * 57.29578f;
            entry ??= a;
            // DeltaAngle takes the short way round, so 170 and -170 are 20 degrees apart and not
            // 340.
            return game.Bot.Activity == BotActivity.Fire && MathF.Abs(Mathf.DeltaAngle(entry.Value, a)) > 35f;
        }, LevelBound, () => $"bot: {game.Bot.Activity.Text()}, stage: {SignalBus.CurrentStage.Value?.Name}");
        var stage = (ArenaRaidStage)SignalBus.CurrentStage.Value!;
        var centre = stage.MoveZone!.Transform.Position;
        var player = SignalBus.Player.Value!;
        var at = player.Transform.Position;
        float Angle(Vector3 p) => MathF.Atan2(p.Z - centre.Z, p.X - centre.X) * 57.29578f;
        // The danger is laid through this angle, and the escape is later measured from it.
        float startAngle = Angle(at);

        var obj = new SceneObject("danger");
        switch (danger)
        {
            case Danger.VoidZone:
                // The boss's own zone: its wedge is drawn when it warns, after its delay.
                var zone = game.Host.Templates.Get<VoidZone>("bosses/void-zone").Instantiate(centre, Quaternion.Identity);
                // The zone is 50 degrees wide and lies around the player's angle, so its edges are
                // 25 degrees to either side. That is the limit Clear uses.
                zone.Activate(new VoidZoneData { Angle = startAngle, Size = 50f, Delay = 0.2f, PrepareDuration = 1.5f, AttackDuration = 0.5f, Damage = 5 }, 0f, null);
                // Runs just past the 0.2 s delay, so the warning is showing before the bot's
                // reaction is checked.
                game.Host.RunSeconds(0.25f);
                break;
            case Danger.Laser:
                var line = obj.AddComponent<LineRenderer>();
                var beam = obj.AddComponent<LaserBeam>();
                beam.LineRend = line;
                // The beam starts one unit above the arena's centre and runs 20 units outwards
                // through the player's angle, so the way out is round the ring.
                beam.SetPoints(centre + Vector3.UnitY, centre + Vector3.UnitY + Vector3.Normalize(at - centre) * 20f);
                break;
            case Danger.Shell:
                obj.Transform.Position = at;
                obj.AddComponent<BombMarker>();
                break;
        }
        // Counted after the danger is in place, so dodging done earlier in the level cannot
        // satisfy the last check.
        int dodgesBefore = game.Bot.DodgeFrames;
        game.Host.RunFrames(3);
        Assert.Equal(BotActivity.Dodge, game.Bot.Activity);
        // Measured after the first three frames: the bot has to keep moving for the next half
        // second, and one first step is not enough.
        var moved = player.Transform.Position;
        game.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(moved, player.Transform.Position) > 0.5f, $"the player stood still under the danger at {moved}; bot: {game.Bot.Activity.Text()}");

        // Out of harm within a few seconds: off the wedge or the beam by its width, or clear of the shell's mark.
        bool Clear() => danger switch
        {
            Danger.Shell => Vector3.Distance(player.Transform.Position, at) > 3.5f,
            Danger.VoidZone => MathF.Abs(Mathf.DeltaAngle(startAngle, Angle(player.Transform.Position))) > 25f,
            _ => MathF.Abs(Mathf.DeltaAngle(startAngle, Angle(player.Transform.Position))) > 20f,
        };
        // The limits differ with the danger: 3.5 units from where the shell's mark was laid, 25
        // degrees for the zone and 20 for the beam.
        game.Host.Until($"the player clear of the {danger}", Clear, 6f, () => $"the player at {player.Transform.Position}");
        Assert.True(game.Bot.DodgeFrames > dodgesBefore);
        Assert.True(player.IsAlive);
    }

    [Fact]
    public void On_a_road_the_bot_turns_round_for_a_monster_left_behind_and_goes_on_once_it_is_dead()
    {
        using var game = new BotGame();
        // Both are waited for, since the lines below read the stage and the player without a null
        // check.
        game.Host.Until("the first road awake", () => SignalBus.CurrentStage.Value is RoadRaidStage { IsAwake: true } && SignalBus.Player.Value != null, LevelBound);
        var stage = SignalBus.CurrentStage.Value!;
        var player = SignalBus.Player.Value!;
        // The living monster farthest from the player is taken. First throws if the stage has
        // none, so the test needs a road with at least one.
        var monster = stage.Units.OfType<UnitMonster>().Where(m => m.IsAlive)
            .OrderByDescending(m => Vector3.Distance(m.Transform.Position, player.Transform.Position)).First();
        // set down behind the player along the road, where the camera does not see it
        var forward = stage.MoveZone!.GetForward(player.Transform.Position);
        // Flattened before it is normalised, so the six units are measured along the ground and
        // the monster is set down at the player's height.
        forward.Y = 0f;
        var behind = player.Transform.Position - Vector3.Normalize(forward) * 6f;
        monster.Transform.Position = behind;
        // Moves the navigation agent to the same spot as the transform, so the two do not
        // disagree. A monster without an agent is simply left as placed.
        monster.GetComponentInChildren<Engine.Navigation.NavAgent>()?.Warp(behind);
        game.Host.Until("the bot turned round", () => game.Bot.TurnBacks > 0, 20f, () => $"bot: {game.Bot.Activity.Text()}");
        // Ends on either sign, because the stage may already be finished when it is looked at.
        game.Host.Until("the stage's monsters all beaten", () => stage.AllEnemiesDead || stage.IsFinish, 60f);
    }

    [Fact]
    public void Escape_over_the_advertisement_between_levels_neither_quits_nor_closes_it()
    {
        using var game = new BotGame(houseAds: true);
        var ads = game.HouseAds!;
        // The bot has to play a whole level first, so the bound is a level's 180 s with 20 s
        // added.
        game.Host.Until("an advertisement after the first level", () => ads.IsShowing, 200f, () => $"results: {game.Recorder.ToText()}");
        // Switched off first, as the bot would otherwise close the advertisement itself. The
        // pointer is lifted after that, so no press the bot had begun is left over.
        game.Bot.Enabled = false;
        game.Host.ScriptedInput.PointerUp();
        // The key is held for one whole frame and then released, and three more frames give a
        // request to quit time to appear.
        game.Host.ScriptedInput.KeyDown(Key.Escape);
        game.Host.Frame();
        game.Host.ScriptedInput.KeyUp(Key.Escape);
        game.Host.RunFrames(3);
        Assert.False(game.Host.QuitRequested, "Escape over the advertisement quit the game");
        Assert.True(ads.IsShowing);
        // its close button still ends it, and the next level comes
        var r = ((Engine.UI.RectTransform)ads.CloseButton!.Transform).ScreenRect;
        // Pressed in the middle of the button's rectangle on screen: one starting at 100 and 40
        // wide is hit at 120. A frame runs between press and release so that they fall in
        // different frames.
        game.Host.ScriptedInput.PointerDown(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        game.Host.Frame();
        game.Host.ScriptedInput.PointerUp();
        game.Host.Until("the advertisement closed by its close button", () => !ads.IsShowing, 3f);
    }

    [Fact]
    public void The_recorder_writes_each_attempt_with_its_result_time_and_health_left()
    {
        using var host = EngineHost.CreateHeadless();
        using var recorder = new PlayRecorder();
        // Only the scene's path is given; the results name the level Level07, which is the file
        // name without folder and extension.
        SignalBus.CurrentLevel.Value = new Level { ScenePath = "Scenes/Level07.scene" };
        SignalBus.LevelSceneStart.Raise();
        host.RunSeconds(2f);
        // Set before LevelSceneFinish is raised, so the outcome is already known when the recorder
        // writes the attempt down.
        SignalBus.LevelSucceed.Value = false;
        SignalBus.LevelSceneFinish.Raise();
        SignalBus.LevelFinish.Raise();
        SignalBus.LevelSceneStart.Raise();
        host.RunSeconds(1f);
        SignalBus.LevelSucceed.Value = true;
        SignalBus.LevelSceneFinish.Raise();

        // Two attempts end but LevelsFinished is 1, so it cannot be used in place of the number of
        // results.
        Assert.Equal(1, recorder.LevelsFinished);
        Assert.Equal(2, recorder.Results.Count);
        Assert.Equal(("Level07", false), (recorder.Results[0].Level, recorder.Results[0].Won));
        Assert.InRange(recorder.Results[0].Seconds, 1.9f, 2.1f);
        // The second attempt's time begins at its own start signal: about 1 s, and not 3 s from
        // the beginning of the first.
        Assert.InRange(recorder.Results[1].Seconds, 0.9f, 1.1f);
        Assert.Null(recorder.Results[0].PlayerHealth); // no player in this scene

        // A new name for each run keeps runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "korvath-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither folder exists yet, so WriteJson has to create the whole path before it can
            // write.
            string path = Path.Combine(dir, "deep", "summary.json");
            recorder.WriteJson(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var levels = doc.RootElement.GetProperty("levels");
            Assert.Equal(2, levels.GetArrayLength());
            Assert.Equal("Level07", levels[1].GetProperty("level").GetString());
            Assert.True(levels[1].GetProperty("won").GetBoolean());
            // Unknown health is written as an explicit null. A property left out would make
            // GetProperty throw.
            Assert.Equal(JsonValueKind.Null, levels[1].GetProperty("playerHealth").ValueKind);
            Assert.Equal(1, doc.RootElement.GetProperty("won").GetInt32());
            Assert.Equal(1, doc.RootElement.GetProperty("lost").GetInt32());
            // The summary must be the only file in the folder, so writing may leave no temporary
            // file beside it.
            Assert.Equal(new[] { "summary.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
            Assert.Contains("Level07: lost in 2.0 s", recorder.ToText());
        }
        finally { Directory.Delete(dir, true); }

        // Disposed, it hears nothing more.
        recorder.Dispose();
        // The recorder has been disposed by hand, and the using at the top disposes it again on
        // leaving, so Dispose must bear a second call. The signal raised here must not add a third
        // result.
        SignalBus.LevelSceneFinish.Raise();
        Assert.Equal(2, recorder.Results.Count);
    }
}

/// <summary>What the bot does about an advertisement between levels.</summary>
public class BotAdvertTests
{
    [Fact]
    public void The_bot_closes_the_house_advertisement_by_its_X_and_the_next_level_starts()
    {
        // House advertisements have to be asked for; with them on, HouseAds is used below without
        // a null check.
        using var game = new BotGame(houseAds: true);
        var ads = game.HouseAds!;
        game.Host.Until("an advertisement after the first level", () => ads.IsShowing, 200f, () => $"results: {game.Recorder.ToText()}");
        // Taken while the advertisement is showing. If it went away by itself the count would not
        // rise, so the later check shows that the bot tapped.
        int taps = game.Bot.Taps;
        game.Host.Until("the advertisement closed", () => !ads.IsShowing, 3f);
        Assert.True(game.Bot.Taps > taps);
        // Both the state and the level's name are needed: a level state alone could still belong
        // to the first level, and the name alone does not show that play has begun.
        game.Host.Until("Level02 begun", () => game.Machine.CurrentState is DorivIriver.Korvath.States.LevelState && SignalBus.CurrentLevel.Value?.SceneName == "Level02", 10f,
            () => $"state {game.Machine.CurrentState?.GetType().Name}");
        Assert.Empty(game.Problems);
    }
}
