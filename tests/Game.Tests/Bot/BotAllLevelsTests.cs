using Content;
using Content.Bot;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>The bot plays the whole shipped game, first level to last, in one run.</summary>
public class BotAllLevelsTests
{
    /// <summary>Game seconds one attempt at a level may take; the longest level takes the bot about five minutes.</summary>
    const float AttemptBound = 480f;
    /// <summary>Attempts in all, lost ones retried included.</summary>
    const int MaxAttempts = 18;

    [Fact]
    public void The_bot_plays_every_level_from_the_first_to_the_last_and_wins_most_at_the_first_or_second_go()
    {
        var order = LevelListLoader.Load(GameBoot.LevelListPath).Levels.Select(l => l.SceneName).ToArray();
        Assert.True(order.Length >= 2, "the level list is too short to be the whole game");

        using var game = new BotGame();
        // Each attempt ends at the result screen; a lost level is played again before the next one starts.
        while (game.Recorder.Results.Count < MaxAttempts && game.Recorder.Results.Count(r => r.Won) < order.Length)
        {
            int before = game.Recorder.Results.Count;
            game.Host.Until($"attempt {before + 1} ended", () => game.Recorder.Results.Count > before, AttemptBound,
                () => $"results: {game.Recorder.ToText()}; bot: {game.Bot.Activity}, stage: {SignalBus.CurrentStage.Value?.Name}");
        }
        var results = game.Recorder.Results;
        string text = game.Recorder.ToText();

        // Played in the list's order: each level until it is won, then the next.
        var won = results.Where(r => r.Won).Select(r => r.Level).ToArray();
        Assert.True(won.SequenceEqual(order), $"levels won {string.Join(", ", won)} are not the list {string.Join(", ", order)}; results: {text}");
        int level = 0;
        foreach (var r in results)
        {
            Assert.Equal(order[level], r.Level);
            Assert.InRange(r.Seconds, 1f, AttemptBound);
            if (r.Won)
            {
                Assert.True(r.PlayerHealth > 0, $"{r.Level} was won with health {r.PlayerHealth}");
                level++;
            }
        }
        // Most levels at the first or second go.
        int quick = order.Count(name => results.Where(r => r.Level == name).Take(2).Any(r => r.Won));
        Assert.True(quick >= order.Length * 3 / 4, $"only {quick} of {order.Length} levels won at the first or second go; results: {text}");
        Assert.Empty(game.Problems);
    }
}
