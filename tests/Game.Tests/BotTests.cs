/*
 * Plays the first level from its start button with the bot in control, then follows the stages in
 * order until the first arena, requiring that each is finished with the player alive and that
 * nothing was logged at warning level or above.
 */
using Content.Bot;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;

namespace Game.Tests;

/// <summary>The bot plays the shipped levels through the finger alone: buttons, drags and releases, no debug keys.</summary>
public class BotTests
{
    [Fact]
    public void The_bot_starts_the_first_level_by_its_button_and_clears_its_road_stages()
    {
        using var game = new BotGame();
        Assert.True(game.Host.RunUntil(() => game.Machine.CurrentState is LevelState, 10f), "the level never began");
        Assert.True(game.Bot.Taps >= 1);
        var stages = game.Stages!.Stages;
        Assert.Equal(3, stages.Count);
        for (int i = 0; i < stages.Count; i++)
        {
            if (stages[i] is ArenaRaidStage) break;
            int index = i;
            // Death also ends the wait, so a lost fight is reported by the next assertion instead
            // of running out the 60 seconds.
            Assert.True(game.Host.RunUntil(() => stages[index].IsFinish || !SignalBus.Player.Value!.IsAlive, 60f),
                $"{stages[i].Name} not cleared; bot: {game.Bot.Activity}, player at {SignalBus.Player.Value!.Transform.Position}");
            Assert.True(SignalBus.Player.Value!.IsAlive, $"the player died in {stages[i].Name}");
        }
        Assert.Empty(game.Problems);
    }
}
