/*
 * Checks the aids that lead the player to monsters, the marker and the edge arrow, and the stage
 * row shown between stages, all in games played by a bot. FirstRoadAwake brings a game to its
 * first awake road stage for the two monster tests. The bot plays on where a test needs fighting,
 * and is switched off, with the pointer released, where the scene must be arranged or held still.
 */
using Content;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>What the player cannot see is found: a marker on the aimed monster, an arrow toward monsters out of sight.</summary>
public class HiddenEnemyTests
{
    /// <summary>
    /// Waits for the player as well as the stage, because the tests use both. The bot is still
    /// playing on return, and the caller disposes the game.
    /// </summary>
    static (BotGame Game, RaidStage Stage) FirstRoadAwake()
    {
        var game = new BotGame();
        game.Host.Until("the first road awake", () => SignalBus.CurrentStage.Value is RoadRaidStage { IsAwake: true } && SignalBus.Player.Value != null, 120f);
        return (game, SignalBus.CurrentStage.Value!);
    }

    /// <summary>
    /// A unit with no observer or no marker counts as unmarked. The marker must be active itself
    /// and so must its parents.
    /// </summary>
    static bool MarkerOn(Unit unit) => unit.GetObserver<UnitMonsterTargetMarker>()?.Marker is { ActiveSelf: true } m && m.ActiveInHierarchy;

    [Fact]
    public void The_monster_the_character_aims_at_and_only_it_wears_the_marker()
    {
        var (game, stage) = FirstRoadAwake();
        using var _ = game;
        var monsters = stage.Units.OfType<UnitMonster>().ToList();
        // Makes sure the markers exist first, otherwise a monster lacking one would pass the "not
        // marked" check below.
        Assert.All(monsters, m => Assert.NotNull(m.GetObserver<UnitMonsterTargetMarker>()?.Marker));
        var finder = SignalBus.Player.Value!.GetObserver<UnitTargetFinder>()!;
        game.Host.Until("the character aiming", () => finder.CurrentTargetUnit != null, 30f);
        var aimed = finder.CurrentTargetUnit!;
        Assert.True(MarkerOn(aimed), "the aimed monster has no marker");
        Assert.All(monsters.Where(m => m != aimed), m => Assert.False(MarkerOn(m), $"{m.Name} is marked but not aimed at"));
        // The bot is left on here, since its play is what brings the monster down. The extra frame
        // lets the marker respond to the death.
        game.Host.Until("the aimed monster fallen", () => !aimed.IsAlive, 60f);
        game.Host.Frame();
        Assert.False(MarkerOn(aimed), "a dead monster keeps its marker");
    }

    [Fact]
    public void With_every_monster_out_of_sight_an_arrow_at_the_edge_points_at_the_nearest_and_goes_when_one_is_seen()
    {
        var (game, stage) = FirstRoadAwake();
        using var _ = game;
        var host = game.Host;
        game.Bot.Enabled = false;
        host.ScriptedInput.PointerUp();
        var player = SignalBus.Player.Value!;
        var arrow = host.FindObjectsOfType<UIOffscreenEnemyArrow>().Single();
        var living = stage.Units.OfType<UnitMonster>().Where(m => m.IsAlive).ToList();
        Assert.NotEmpty(living);

        // every monster set down far behind the camera, the nearest one first
        var cam = Camera.Main!;
        // Forward is flattened to the ground, scaled to length one and reversed: (0, -0.6, 0.8)
        // becomes (0, 0, -1). Without the flattening the monsters would be placed above the road.
        var back = cam.Transform.Forward;
        back.Y = 0f;
        back = -Vector3.Normalize(back);
        for (int i = 0; i < living.Count; i++)
        {
            // Distances from the player are 25, 30, 35 and so on, which makes living[0] the
            // nearest.
            var at = player.Transform.Position + back * (25f + 5f * i);
            living[i].Transform.Position = at;
            // The agent is warped along with the transform so the two agree on the position, and
            // the chase is disabled so the monster does not walk back into view.
            living[i].GetComponentInChildren<Engine.Navigation.NavAgent>()?.Warp(at);
            living[i].SceneObject.GetComponentInChildren<UnitMonsterChaseMovement>()!.Enabled = false;
        }
        host.RunFrames(3);
        Assert.Same(living[0], arrow.PointedAt);
        var rect = arrow.Arrow!.ScreenRect;
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= Screen.Width && rect.Y + rect.Height <= Screen.Height, $"the arrow lies off the screen at {rect}");
        Assert.True(arrow.Arrow.SceneObject.ActiveInHierarchy);
        // behind the camera: the arrow sits on the lower half, where the way back is
        Assert.True(rect.Y + rect.Height / 2 < Screen.Height / 2f, $"the arrow at {rect} does not point back down the road");

        // one comes into sight: no arrow
        var seen = player.Transform.Position - back * 8f;
        living[^1].Transform.Position = seen;
        living[^1].GetComponentInChildren<Engine.Navigation.NavAgent>()?.Warp(seen);
        host.RunFrames(3);
        Assert.Null(arrow.PointedAt);
        Assert.False(arrow.Arrow.SceneObject.ActiveInHierarchy);
    }
}

/// <summary>The stage row between stages shows the way from the stage just cleared to the next.</summary>
public class StageRowTests
{
    [Fact]
    public void After_stage_one_of_two_the_row_runs_on_to_the_second_mark()
    {
        using var game = new BotGame();
        var host = game.Host;
        var frames = host.FindObjectsOfType<FrameUIManager>().Single();
        host.Until("the frame between the stages", () => frames.GetFrame<UIStageFinish>() is { IsShown: true }, 200f);
        // Stops the bot from pressing on to the next stage while the row is being read.
        game.Bot.Enabled = false;
        host.ScriptedInput.PointerUp();
        host.RunSeconds(2f);
        var panel = frames.GetFrame<UIStageFinish>()!.GetComponentInChildren<UILevelStagePanel>()!;
        var list = panel.StageList!;
        Assert.Equal(2, list.SpawnedItems.Count);
        // Two marks have one gap, so the second stage, index 1, lies at 1 ÷ 1 = 1, the full bar.
        // The two seconds above give it time to arrive.
        Assert.Equal(1f, list.ProgressSlider!.Value, 3);
        Assert.All(list.SpawnedItems, item => Assert.True(item.Filler!.SceneObject.ActiveSelf, "a mark the bar has reached is not lit"));
    }
}
