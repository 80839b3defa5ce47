using Content.Combat;
using Content.Levels;
using Content.Player;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>The shipped combat templates in a shipped level: the monsters the level names fight the player.</summary>
public sealed class CombatLevelTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    [Theory]
    // the first level's runners fall to the character's own fire before they reach it; the second's gunners hit back
    [InlineData("Level01", false)]
    [InlineData("Level02", true)]
    public void Level_monsters_chase_shoot_and_take_the_players_fire(string level, bool playerIsHurt)
    {
        LevelStandIns.LoadShippedLevel(host, level);
        host.Frame();

        var player = SignalBus.Player.Value!;
        var health = player.GetObserver<UnitHealth>()!;
        int damage = 0;
        health.OnDamageTaken += d => damage += d;
        var stage = SignalBus.CurrentStage.Value!;
        var fighters = stage.Units.Where(u => u is UnitMonster or UnitTurret).ToList();
        Assert.NotEmpty(fighters);
        var start = fighters.ToDictionary(u => u, u => u.Transform.Position);

        // Run down the road: the stage wakes and its monsters come.
        bool rightLooking = stage is RoadRaidStage { IsRightLooking: true };
        host.ScriptedInput.PointerDown(new Vector2(540, 900));
        host.Frame();
        host.ScriptedInput.PointerMove(new Vector2(rightLooking ? 420 : 660, 900));
        host.RunSeconds(4f);
        host.ScriptedInput.PointerUp();
        host.RunSeconds(8f);

        Assert.True(stage.IsAwake || stage.IsFinish, "the stage woke");
        Assert.Contains(fighters, u => u is UnitMonster && Vector3.Distance(start[u], u.Transform.Position) > 1f);
        Assert.Contains(fighters, u => u.GetObserver<UnitHealth>()!.CurrentHealth < u.GetObserver<UnitHealth>()!.MaxHealth);
        if (playerIsHurt) Assert.True(damage > 0, "the monsters hurt the player");
        Assert.DoesNotContain(host.Log.Captured, l => l.Level >= LogLevel.Error);
    }
}
