/*
 * Checks how the game's frames answer the signals of SignalBus: which frame is up, which result
 * panel it shows, and how the stage list and level counter are filled in. Most tests get a settled
 * game from Ready, raise signals by hand in place of real play, let time run for the animations,
 * and then read the frames. SignalBus is static state shared with the running game, so values such
 * as the stage index or the result are set before the signal that makes a frame use them.
 */
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Game.Tests;

public class GameUITests
{
    /// <summary>
    /// Returns a game whose opening frame has had half a second to finish showing, so that a test's
    /// own signals start from a settled screen. The caller disposes it.
    /// </summary>
    static UIGame Ready(int stages = 3)
    {
        var game = new UIGame { StageCount = stages };
        game.Host.RunFrames(2);
        game.Host.RunSeconds(0.5f);
        return game;
    }

    [Fact]
    public void Each_flow_signal_shows_its_frame_and_hides_the_others()
    {
        using var game = Ready();
        // The steps run in order on one game, each starting from the frame the last one left up.
        // The in-level frame comes twice, the second time replacing the between-stages frame.
        var stages = SignalBus.RaidScene.Value!.RaidStages!.Stages;
        (Action raise, string frame)[] steps =
        {
            (() => SignalBus.LevelStart.Raise(), nameof(UILevelStartFrame)),
            (() => SignalBus.Level.Raise(), nameof(UILevelFrame)),
            (() => SignalBus.StageFinish.Raise(stages[0]), nameof(UIStageFinish)),
            (() => SignalBus.StageStart.Raise(stages[1]), nameof(UILevelFrame)),
            (() => SignalBus.LevelFinish.Raise(), nameof(UILevelFinishFrame)),
        };
        foreach (var (raise, frame) in steps)
        {
            raise();
            game.Host.RunSeconds(0.4f);
            // Comparing with a one-element array checks two things: the expected frame is up and
            // the previous one has finished leaving.
            Assert.Equal(new[] { frame }, game.ShownFrames);
        }
    }

    [Fact]
    public void The_last_stage_finishing_shows_no_between_stages_frame()
    {
        using var game = Ready();
        SignalBus.Level.Raise();
        game.Host.RunSeconds(0.4f);
        var sequencer = SignalBus.RaidScene.Value!.RaidStages!;
        // Ready makes three stages by default, so index 2 is the last.
        sequencer.ActivateStage(2);
        Assert.True(sequencer.IsLastStage);
        SignalBus.StageFinish.Raise(sequencer.CurrentStage!);
        game.Host.RunSeconds(0.4f);
        Assert.Equal(new[] { nameof(UILevelFrame) }, game.ShownFrames);
    }

    [Fact]
    public void A_stage_start_while_the_in_level_frame_is_up_does_not_hide_and_show_it_again()
    {
        using var game = Ready();
        SignalBus.Level.Raise();
        game.Host.RunSeconds(0.4f);
        var frame = game.Frame<UILevelFrame>();
        // The handlers are attached once the frame has settled, so its first showing is not
        // recorded and any entry comes from the stage signals.
        var events = new List<string>();
        frame.OnShow += () => events.Add("show");
        frame.OnHide += () => events.Add("hide");
        var stages = SignalBus.RaidScene.Value!.RaidStages!.Stages;
        SignalBus.StageStart.Raise(stages[0]);
        SignalBus.StageStart.Raise(stages[1]);
        game.Host.RunSeconds(0.4f);
        Assert.Empty(events);
        Assert.False(frame.IsHiding);
        Assert.Equal(1f, CanvasGroup.Effective(frame.SceneObject).alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exactly_one_of_the_win_and_fail_panels_is_visible(bool won)
    {
        using var game = Ready();
        var finish = game.Frame<UILevelFinishFrame>();
        var win = finish.GetComponentInChildren<UIWinPanel>()!;
        var fail = finish.GetComponentInChildren<UIFailPanel>()!;
        // a second result flips the first
        foreach (bool result in new[] { !won, won })
        {
            // The result is set ahead of the two signals so that it is in place for whatever
            // reacts to them.
            SignalBus.LevelSucceed.Value = result;
            SignalBus.LevelSceneFinish.Raise();
            SignalBus.LevelFinish.Raise();
            game.Host.RunSeconds(0.4f);
            Assert.Equal(result, win.IsShown);
            Assert.Equal(!result, fail.IsShown);
            // Alpha is checked besides IsShown, so a panel that calls itself hidden while still
            // drawn fails.
            Assert.Equal(result ? 1f : 0f, CanvasGroup.Effective(win.SceneObject).alpha);
            Assert.Equal(result ? 0f : 1f, CanvasGroup.Effective(fail.SceneObject).alpha);
        }
    }

    // The start frame is up after the load: the flow leaves it before it comes back.
    static void ShowStartFrameAgain(UIGame game, int stageIndex)
    {
        SignalBus.Level.Raise();
        game.Host.RunSeconds(0.4f);
        // The index is set before the signal, and no time runs afterwards, so the caller can look
        // at the stage list at the very start of its animation.
        SignalBus.CurrentStageIndex.Value = stageIndex;
        SignalBus.LevelStart.Raise();
    }

    static UIStageList StageListOf<T>(UIGame game) where T : UIFrame => game.Frame<T>().GetComponentInChildren<UIStageList>()!;

    /// <summary>
    /// One flag per mark in list order, true where the mark's filler object is active.
    /// </summary>
    static bool[] Lit(UIStageList list) => list.SpawnedItems.Select(i => i.Filler!.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void The_stage_list_runs_from_the_previous_stage_to_the_current_one_lighting_each_mark_as_the_bar_reaches_it()
    {
        using var game = Ready(stages: 5);
        ShowStartFrameAgain(game, 3);
        var list = StageListOf<UILevelStartFrame>(game);
        Assert.Equal(5, list.SpawnedItems.Count);
        // Five marks have four gaps, so mark i sits at i ÷ 4. The bar starts at the previous
        // stage, 2 ÷ 4 = 0.5, and is bound for 3 ÷ 4 = 0.75.
        Assert.Equal(0.5f, list.ProgressSlider!.Value, 3);
        Assert.Equal(new[] { true, true, true, false, false }, Lit(list));

        game.Host.RunSeconds(list.AnimDuration * 0.5f);
        // Halfway through, the bar must be strictly between both ends, and mark 3 stays dark until
        // it is reached.
        Assert.InRange(list.ProgressSlider.Value, 0.5001f, 0.7499f);
        Assert.False(Lit(list)[3]);

        // One and a half durations have now passed in all, so this also shows that the bar stops
        // at its goal.
        game.Host.RunSeconds(list.AnimDuration);
        Assert.Equal(0.75f, list.ProgressSlider.Value, 3);
        Assert.Equal(new[] { true, true, true, true, false }, Lit(list));

        // shown again: the marks are made afresh, not added to the old ones
        ShowStartFrameAgain(game, 3);
        game.Host.Frame();
        Assert.Equal(5, list.SpawnedItems.Count);
        // Counting active marks under the pivot finds old ones that were dropped from SpawnedItems
        // but left in the scene.
        Assert.Equal(5, list.SpawnPivot!.GetComponentsInChildren<UIStageItem>(false).Count(i => i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void On_the_first_stage_the_bar_starts_and_stays_at_zero_and_the_arena_mark_shows_its_boss()
    {
        using var game = Ready(stages: 3);
        ShowStartFrameAgain(game, 0);
        var list = StageListOf<UILevelStartFrame>(game);
        game.Host.RunSeconds(1.5f);
        // Index 0 has no stage before it, so the bar has nowhere to come from and must still be at
        // 0 after the animation time.
        Assert.Equal(0f, list.ProgressSlider!.Value);
        Assert.Equal(new[] { true, false, false }, Lit(list));
        Assert.Same(UIGame.BossIcon, list.SpawnedItems[1].IconImg!.Sprite);
        Assert.Same(HudSprites.Skull, list.SpawnedItems[0].IconImg!.Sprite);
    }

    /// <summary>
    /// With two marks there is a single gap, so the spacing is (760 - 110 × 2) ÷ 1 = 540.
    /// </summary>
    [Theory]
    [InlineData(5, 760f, 110f, 52.5f)] // (760 - 110 × 5) ÷ 4
    [InlineData(2, 760f, 110f, 540f)]
    [InlineData(1, 760f, 110f, 0f)] // one mark: nothing to spread, no division by zero
    public void The_marks_spread_over_the_list_width(int count, float listWidth, float itemWidth, float spacing)
    {
        using var game = Ready(stages: count);
        SignalBus.LevelStart.Raise();
        var list = StageListOf<UILevelStartFrame>(game);
        Assert.Equal(listWidth, ((RectTransform)list.Transform).SizeDelta.X);
        Assert.Equal(itemWidth, ((RectTransform)list.SpawnedItems[0].Transform).SizeDelta.X);
        Assert.Equal(spacing, list.LayoutGroup!.Spacing, 3);
        // With one mark, dividing by count - 1 would be 0 ÷ 0, which for floats gives NaN without
        // throwing, so it has to be looked for.
        Assert.False(float.IsNaN(list.ProgressSlider!.Value));
        game.Host.RunSeconds(1f);
        // the single mark is the level: lit, and the bar between marks is put away
        Assert.All(Lit(list).Take(1), Assert.True);
        Assert.Equal(count >= 2, list.ProgressSlider.SceneObject.ActiveSelf);
        // every mark lies inside the list
        var r = ((RectTransform)list.Transform).ScreenRect;
        foreach (var item in list.SpawnedItems)
        {
            var ir = ((RectTransform)item.Transform).ScreenRect;
            Assert.InRange(ir.X, r.X - 0.5f, r.X + r.Width);
            Assert.InRange(ir.X + ir.Width, r.X, r.X + r.Width + 0.5f);
        }
    }

    [Fact]
    public void The_level_counter_shows_the_view_index_plus_one()
    {
        using var game = Ready();
        var manager = game.Host.FindObjectsOfType<LevelManager>().Single();
        // View index 4 must read as "5", since players count levels from one.
        manager.Init(4, 0);
        SignalBus.LevelStart.Raise();
        Assert.Equal("5", game.Frame<UILevelStartFrame>().GetComponentInChildren<UILevelCounter>()!.text!.Value);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    public void Every_frame_lies_on_the_screen(int width, int height)
    {
        using var game = new UIGame(width, height);
        game.Host.RunFrames(2);
        // A result is supplied first so that the finish frame is measured with an outcome to show.
        SignalBus.LevelSucceed.Value = true;
        SignalBus.LevelSceneFinish.Raise();
        foreach (var frame in FrameUIManager.SpawnedFrames)
        {
            // Shown without animation, then given one frame to lay out before the rectangles are
            // read. Each frame is hidden again at the end of its pass, before the next is shown.
            frame.ShowImmidiate();
            game.Host.Frame();
            foreach (var g in frame.GetComponentsInChildren<Graphic>(false))
            {
                // Empty texts and fully transparent graphics draw nothing, so their position is
                // not held against the frame.
                if (g is Text t && t.Value.Length == 0) continue;
                if (g.SceneObject.GetComponentInParent<UIPlayerAim>() != null) continue; // follows the aim point
                if (CanvasGroup.Effective(g.SceneObject).alpha == 0f) continue;
                var r = g.RectTransform.ScreenRect;
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                    $"{frame.GetType().Name}/{g.SceneObject.Name} at {r} spills off the {width}x{height} screen");
                if (g is Text text)
                    Assert.True(text.PixelSize >= 12, $"{g.SceneObject.Name} is {text.PixelSize} px high on {width}x{height}");
            }
            frame.HideImmidiate();
        }
    }
}
