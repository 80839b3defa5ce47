/*
 * Plays the start of the shipped first level with scripted input: drag to run until the stage
 * wakes, release once, then leave the character to shoot alone. The host advances the game while
 * health events note the time of each kill. The test passes if the player survives, the kills are
 * spread over time and no error was logged.
 */
using Content.Combat;
using Content.Levels;
using Content.Player;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>The character standing still in a fight keeps firing at whatever comes into reach, kill after kill.</summary>
public sealed class KeepFiringTests : IDisposable
{
    /// <summary>
    /// Log capture is switched on for the final check that nothing was logged as an error.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = true });

    public void Dispose() => host.Dispose();

    [Fact]
    public void One_release_and_the_monsters_of_the_first_road_die_one_after_another()
    {
        LevelStandIns.LoadShippedLevel(host, "Level01");
        host.Frame();

        var player = SignalBus.Player.Value!;
        var stage = SignalBus.CurrentStage.Value!;
        var monsters = stage.Units.OfType<UnitMonster>().ToList();
        Assert.True(monsters.Count >= 3, $"the first road has {monsters.Count} monsters");

        // Run until the stage wakes, then let go once and touch nothing more.
        bool rightLooking = stage is RoadRaidStage { IsRightLooking: true };
        host.ScriptedInput.PointerDown(new Vector2(270, 300));
        host.Frame();
        // The drag goes 140 from the start point, left to 130 or right to 410, depending on which
        // way the stage faces.
        host.ScriptedInput.PointerMove(new Vector2(rightLooking ? 130 : 410, 300));
        host.Until("the stage awake", () => stage.IsAwake, 20f);
        host.RunSeconds(0.5f);
        host.ScriptedInput.PointerUp();

        var kills = new List<float>();
        foreach (var m in monsters) m.GetObserver<UnitHealth>()!.OnHealthChanged += h => { if (h <= 0) kills.Add(Time.GameTime); };
        // Also ends when the player dies, so a lost fight is reported at once by the next check
        // instead of after 90 s.
        host.Until("every monster dead, or the player", () => monsters.All(m => !m.IsAlive) || !player.IsAlive, 90f,
            () => $"{monsters.Count(m => !m.IsAlive)} of {monsters.Count} monsters died");
        Assert.True(player.IsAlive, $"{monsters.Count(m => !m.IsAlive)} of {monsters.Count} monsters died; player alive: {player.IsAlive}");
        Assert.True(kills.Count >= 3 && kills.Max() - kills.Min() > 0.5f, "the monsters fell one after another, not at once");
        Assert.DoesNotContain(host.Log.Captured, l => l.Level >= LogLevel.Error);
    }
}
