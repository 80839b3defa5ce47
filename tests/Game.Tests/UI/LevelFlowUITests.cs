/*
 * Builds a small game with made-up levels and drives it through the real start scene by finger and
 * key. UIGame registers one builder for all its level names, loads the start scene, and offers
 * helpers that wake a stage, tap a key or press the visible next button. The tests use them in a
 * fixed round: wake the stage, tap W to win it or L to lose, let the frames change, press next.
 * Stages, Player and Boss are set anew when a level scene is built, so they must be read again
 * after a load.
 */
using Content;
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Game.Tests;

/// <summary>A start scene with the real interface and level scenes of a road, an arena with a boss and a defence stage.</summary>
public sealed class UIGame : IDisposable
{
    public readonly EngineHost Host;
    public readonly List<LevelFixtures.StageParts> Stages = new();
    public UnitPlayer? Player;
    public UnitBoss? Boss;
    public static readonly Sprite BossIcon = new(Texture2D.White);

    public UIGame(int width = 1080, int height = 1920, params string[] levels)
    {
        Host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        // Two levels by default, so that winning the first has a next one to lead to.
        if (levels.Length == 0) levels = new[] { "UIA", "UIB" };
        var bundle = new LevelBundle();
        foreach (var name in levels)
        {
            bundle.Levels.Add(new Level { ScenePath = $"Scenes/{name}.scene" });
            // Registered under the bare name, while the bundle holds the path: "Scenes/UIA.scene"
            // goes with "UIA", and the two must agree. The builder runs when the scene loads, not
            // here, so a reload gets fresh objects.
            Host.Scenes.Register(name, _ => BuildLevel());
        }
        GameFrames.Register(Host);
        GameBoot.RegisterStartScene(Host, bundle);
        Host.Scenes.LoadSceneNow(GameBoot.StartScene);
    }

    /// <summary>The number of stages the next level scenes get (road, arena, defence, then roads).</summary>
    public int StageCount = 3;

    void BuildLevel()
    {
        // Keeps only the parts of the level built last. Boss is not cleared, and is set only when
        // StageCount is at least 2, since the arena stands at index 1.
        Stages.Clear();
        var root = new SceneObject("level");
        var spawned = LevelFixtures.Child(root, "spawned");
        var scene = root.AddComponent<RaidScene>();
        scene.SpawnParent = spawned.Transform;
        var stagesObj = LevelFixtures.Child(root, "stages");
        var sequencer = stagesObj.AddComponent<RaidStagesPlayer>();
        scene.RaidStages = sequencer;
        for (int i = 0; i < StageCount; i++)
        {
            var parts = i switch
            {
                1 => LevelFixtures.Stage<ArenaRaidStage>(0, name: "arena", parent: stagesObj),
                2 => LevelFixtures.Stage<DefenceRaidStage>(2, name: "defence", parent: stagesObj),
                _ => LevelFixtures.Stage<RoadRaidStage>(2, name: "road " + i, parent: stagesObj),
            };
            if (parts.Stage is ArenaRaidStage)
            {
                // The boss is made dormant and switched on only when its parent, health and
                // settings are in place, so its components wake up complete.
                var bossObj = LevelFixtures.Dormant("boss");
                bossObj.Transform.SetParent(parts.Stage.Transform, false);
                Boss = bossObj.AddComponent<UnitBoss>();
                Boss.Owner.Team = Team.Monsters;
                bossObj.AddComponent<UnitHealth>().MaxHealth = 400;
                bossObj.AddComponent<UnitMonsterDataHolder>().settings = new UnitBossSettings { Data = { Icon = BossIcon } };
                bossObj.SetActive(true);
                parts.Stage.Units.Add(Boss);
            }
            sequencer.Stages.Add(parts.Stage);
            Stages.Add(parts);
        }
        Player = LevelFixtures.Player();
        Player.Transform.SetParent(root.Transform, false);
        // Added last, when the stage list is filled and the player is in the scene.
        root.AddComponent<RaidSceneLogic>();
    }

    public FrameUIManager Frames => Host.FindObjectsOfType<FrameUIManager>().Single();
    public AppStateController? State => Host.FindObjectsOfType<AppStateMachine>().Single().CurrentState;

    /// <summary>The frames fully shown (not hiding).</summary>
    public string[] ShownFrames => FrameUIManager.SpawnedFrames.Where(f => f.IsShown && !f.IsHiding).Select(f => f.GetType().Name).ToArray();

    /// <summary>
    /// Single throws when the frame is missing or there are two, so a test stops here and not later
    /// on a null. Hidden frames are found too.
    /// </summary>
    public T Frame<T>() where T : UIFrame => FrameUIManager.SpawnedFrames.OfType<T>().Single();

    /// <summary>The player walks into the current stage's wake-up zone.</summary>
    public void WakeCurrentStage()
    {
        var stage = SignalBus.RaidScene.Value!.RaidStages!.CurrentStage!;
        // The trigger is handed the player's collider directly; the player does not move.
        Stages.Single(s => s.Stage == stage).WakeTrigger.Stay(LevelFixtures.BodyCollider(Player!));
    }

    public void Key(Key key)
    {
        Host.ScriptedInput.TapKey(key);
        Host.Frame();
    }

    /// <summary>
    /// A graphic counts only when the groups above it leave it almost opaque and open to touch, so
    /// a button half-way through a fade, say at alpha 0.5, is not yet pressable.
    /// </summary>
    static bool Visible(Graphic g)
    {
        if (!g.SceneObject.ActiveInHierarchy) return false;
        var (alpha, interactable, blocks) = CanvasGroup.Effective(g.SceneObject);
        return alpha > 0.99f && interactable && blocks;
    }

    /// <summary>The screen rectangle of the one next button a finger can press now, once the frames have settled.</summary>
    public Rect NextButtonRect()
    {
        // Gives null while no button qualifies, which keeps the wait below going, and throws if
        // two qualify at once, since a press would then be ambiguous.
        UINextButton? Find() => Host.FindObjectsOfType<UINextButton>()
            .SingleOrDefault(b => b.ClickButton?.TargetGraphic is { } g && Visible(g) && b.IsShown);
        Host.Until("a next button that can be pressed", () => Find() != null, 3f, () => "shown frames: " + string.Join(", ", ShownFrames));
        return Find()!.ClickButton!.RectTransform.ScreenRect;
    }

    /// <summary>Presses and releases a finger at the middle of the next button the screen shows.</summary>
    public void PressNext()
    {
        var r = NextButtonRect();
        // Both edges on each axis must lie on the screen: at a width of 360, a button from 300 to
        // 380 fails here although its middle could still be pressed.
        Assert.InRange(r.X, 0f, Host.Options.ScreenWidth);
        Assert.InRange(r.X + r.Width, 0f, Host.Options.ScreenWidth);
        Assert.InRange(r.Y, 0f, Host.Options.ScreenHeight);
        Assert.InRange(r.Y + r.Height, 0f, Host.Options.ScreenHeight);
        // Press and release each get a frame, so the interface sees them as two separate events.
        Host.ScriptedInput.PointerDown(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Host.Frame();
        Host.ScriptedInput.PointerUp();
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}

public class LevelFlowUITests
{
    /// <summary>
    /// Two upright screens and one wide one, because PressNext also checks that the button fits on
    /// the screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    [InlineData(1600, 900)]
    public void A_whole_level_runs_from_the_start_frame_through_its_stages_to_the_next_level_by_the_buttons(int width, int height)
    {
        using var game = new UIGame(width, height);
        game.Host.RunFrames(2);
        Assert.IsType<LevelStartState>(game.State);
        Assert.Equal(new[] { nameof(UILevelStartFrame) }, game.ShownFrames);

        // a click beside the buttons does not start the level
        game.Host.ScriptedInput.PointerDown(new Vector2(5, 5));
        game.Host.Frame();
        game.Host.ScriptedInput.PointerUp();
        // Twenty frames give a wrongly accepted click time to change the state.
        game.Host.RunFrames(20);
        Assert.IsType<LevelStartState>(game.State);

        game.PressNext();
        Assert.IsType<LevelState>(game.State);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { nameof(UILevelFrame) }, game.ShownFrames);

        for (int stage = 0; stage < 3; stage++)
        {
            Assert.Equal(stage, SignalBus.CurrentStageIndex.Value);
            game.WakeCurrentStage();
            game.Key(Key.W);
            // Stages 0 and 1 end in the between-stages frame, whose button leads on; the third
            // must go to the level's finish without it.
            if (stage < 2)
            {
                game.Host.RunSeconds(0.5f);
                Assert.Equal(new[] { nameof(UIStageFinish) }, game.ShownFrames);
                game.PressNext();
                game.Host.RunSeconds(0.5f);
                Assert.Equal(new[] { nameof(UILevelFrame) }, game.ShownFrames);
            }
        }

        // the last stage: no between-stages frame, the finish frame after the delay
        game.Host.RunSeconds(0.5f);
        Assert.DoesNotContain(nameof(UIStageFinish), game.ShownFrames);
        game.Host.RunSeconds(1f);
        Assert.IsType<LevelFinishState>(game.State);
        Assert.Equal(new[] { nameof(UILevelFinishFrame) }, game.ShownFrames);
        var finish = game.Frame<UILevelFinishFrame>();
        Assert.True(finish.GetComponentInChildren<UIWinPanel>()!.IsShown);
        Assert.False(finish.GetComponentInChildren<UIFailPanel>()!.IsShown);

        game.PressNext();
        game.Host.RunFrames(3);
        Assert.IsType<LevelStartState>(game.State);
        Assert.Equal("UIB", game.Host.Scenes.ActiveScene.Name);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { nameof(UILevelStartFrame) }, game.ShownFrames);
        var number = game.Frame<UILevelStartFrame>().GetComponentInChildren<UILevelCounter>()!.text!;
        // The counter starts at one, so the second level, UIB, reads 2.
        Assert.Equal("2", number.Value);
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void A_lost_level_shows_the_fail_panel_and_its_button_reloads_the_same_level_at_the_stage_where_the_player_fell()
    {
        using var game = new UIGame();
        game.Host.RunFrames(2);
        game.PressNext();
        game.WakeCurrentStage();
        game.Key(Key.W);
        // The first stage is won and left here, so the loss below falls in the second.
        game.PressNext();
        game.Key(Key.L);
        game.Host.RunSeconds(1.5f);
        Assert.Equal(new[] { nameof(UILevelFinishFrame) }, game.ShownFrames);
        var finish = game.Frame<UILevelFinishFrame>();
        Assert.False(finish.GetComponentInChildren<UIWinPanel>()!.IsShown);
        Assert.True(finish.GetComponentInChildren<UIFailPanel>()!.IsShown);

        game.PressNext();
        game.Host.RunFrames(3);
        Assert.IsType<LevelStartState>(game.State);
        Assert.Equal("UIA", game.Host.Scenes.ActiveScene.Name);
        // The index counts from zero, so 1 is the second stage: the reload did not go back to the
        // start.
        Assert.Equal(1, SignalBus.CurrentStageIndex.Value);
    }
}
