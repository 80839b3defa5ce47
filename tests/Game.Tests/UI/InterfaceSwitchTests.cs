/*
 * Plays a bot game with cheats up to an awake road stage and then to the boss's arena, and in each
 * switches the interface off and on through the cheat menu's toggle. Damage dealt afterwards must
 * still move the bar, which shows that it listens again and is not just visible.
 */
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;

namespace Game.Tests;

/// <summary>The cheat menu's interface switch, off and on again in a fight: the bars come back and follow the fight.</summary>
public class InterfaceSwitchTests
{
    static void SwitchInterfaceOffAndOn(BotGame game)
    {
        var menu = game.Host.FindObjectsOfType<CheatMenuHotkey>().Single().Menu!;
        menu.uiToggle!.IsOn = false;
        // Each position of the toggle gets a frame of its own to take effect.
        game.Host.Frame();
        menu.uiToggle.IsOn = true;
        game.Host.Frame();
    }

    [Fact]
    public void The_stage_monsters_bar_and_the_boss_bar_come_back_and_follow_their_fights()
    {
        using var game = new BotGame(cheats: true);
        var host = game.Host;
        host.Until("the road awake", () => SignalBus.CurrentStage.Value is RoadRaidStage { IsAwake: true }, 120f);
        var road = SignalBus.CurrentStage.Value!;
        SwitchInterfaceOffAndOn(game);
        var mobs = host.FindObjectsOfType<UIStageMobsHealthBar>().Single();
        Assert.True(mobs.IsShown || mobs.IsShowing, "the stage monsters' bar stayed hidden");
        var monster = road.Units.OfType<UnitMonster>().First(m => m.IsAlive);
        var health = monster.GetObserver<UnitHealth>()!;
        // Read before the hit, as the fight is already under way and the bar need not start at 1.
        float before = mobs.Bar!.Progress;
        health.TakeDamage(health.CurrentHealth / 2);
        host.RunSeconds(1f);
        Assert.True(mobs.Bar.Progress < before - 0.01f, $"the monsters' bar stood at {mobs.Bar.Progress} after a hit (was {before})");

        host.Until("the boss's ring awake", () => SignalBus.CurrentStage.Value is ArenaRaidStage { IsAwake: true } && SignalBus.CurrentBoss.Value != null, 300f);
        var bossBar = host.FindObjectsOfType<UIBossHealthBar>().Single();
        SwitchInterfaceOffAndOn(game);
        var boss = SignalBus.CurrentBoss.Value!;
        var bossHealth = boss.GetObserver<UnitHealth>()!;
        bossHealth.TakeDamage(bossHealth.CurrentHealth / 3);
        host.RunSeconds(1f);
        // Read after the wait, so damage the bot does in that second counts on both sides; the
        // cast keeps the division from being a whole-number one.
        float expected = SignalBus.BossHealthCurrent.Value / (float)SignalBus.BossHealthMax.Value;
        Assert.True(MathF.Abs(bossBar.Bar!.Progress - expected) < 0.03f, $"the boss bar reads {bossBar.Bar.Progress}, the boss has {expected}");
    }
}
