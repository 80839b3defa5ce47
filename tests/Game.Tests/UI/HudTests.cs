/*
 * Checks how the in-level panels turn SignalBus values, stage events and unit health into what
 * they show. Each test makes its own Hud, which boots a UIGame and brings up the level frame, then
 * picks one panel out of that frame. The test writes to the bus or to units and reads the panel
 * back; no reference passes between the two. Bars move over time, so the host has to run before
 * their progress is compared, while showing and hiding are checked straight after the signal.
 */
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Game.Tests;

/// <summary>The in-level frame's panels, on the real frame template.</summary>
public class HudTests
{
    sealed class Hud : IDisposable
    {
        public readonly UIGame Game = new();
        public Hud()
        {
            // The start scene gets two frames to run before Level is raised directly, without a
            // START press; the 0.4 seconds after it let the frame come up before a test looks for
            // a panel.
            Game.Host.RunFrames(2);
            SignalBus.Level.Raise();
            Game.Host.RunSeconds(0.4f);
        }
        public UILevelFrame Frame => Game.Frame<UILevelFrame>();
        public T Panel<T>() where T : Component => Frame.GetComponentInChildren<T>(true)!;
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// A snapshot in the order of SpawnedAmmo, so it has to be taken again after each change of the
    /// count.
    /// </summary>
    static UIAmmoItem.StateType[] States(UIAmmoPanel panel) => panel.SpawnedAmmo.Select(i => i.State).ToArray();

    /// <summary>
    /// The expected count is bullets / 5 in whole numbers plus one, at most 12, with zero as a case
    /// of its own: 4 gives 0 + 1 = 1, 5 gives 1 + 1 = 2, 54 gives 10 + 1 = 11.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(54, 11)]
    [InlineData(55, 12)]
    [InlineData(400, 12)]
    public void The_ammunition_panel_lights_a_cartridge_per_five_bullets_begun(int bullets, int lit)
    {
        using var hud = new Hud();
        var panel = hud.Panel<UIAmmoPanel>();
        Assert.Equal(12, panel.SpawnedAmmo.Count);
        SignalBus.PlayerAmmoCount.Value = bullets;
        Assert.Equal(lit, States(panel).Count(s => s == UIAmmoItem.StateType.Fill));
        // Together with the count above, this proves that the filled items are the leading ones
        // with no gap.
        Assert.All(States(panel).Take(lit), s => Assert.Equal(UIAmmoItem.StateType.Fill, s));
        Assert.Equal(bullets.ToString(), panel.CountText!.Value);
        foreach (var item in panel.SpawnedAmmo)
        {
            Assert.Equal(item.State == UIAmmoItem.StateType.Empty, item.EmptyStateObj!.ActiveSelf);
            Assert.Equal(item.State == UIAmmoItem.StateType.Fill, item.FillStateObj!.ActiveSelf);
        }
    }

    [Fact]
    public void Infinite_ammunition_puts_the_whole_panel_away_and_finite_brings_it_back_with_its_items()
    {
        using var hud = new Hud();
        var panel = hud.Panel<UIAmmoPanel>();
        var items = panel.SpawnedAmmo.ToArray();
        SignalBus.PlayerAmmoCount.Value = 7;
        SignalBus.PlayerInfiniteAmmo.Value = true;
        Assert.False(panel.SceneObject.ActiveSelf);
        // shots taken meanwhile still reach it
        SignalBus.PlayerAmmoCount.Value = 12;
        SignalBus.PlayerInfiniteAmmo.Value = false;
        Assert.True(panel.SceneObject.ActiveSelf);
        // Compares the same item objects in the same order, so hiding the panel must not respawn
        // them.
        Assert.Equal(items, panel.SpawnedAmmo);
        Assert.Equal(3, States(panel).Count(s => s == UIAmmoItem.StateType.Fill));
        Assert.Equal("12", panel.CountText!.Value);
    }

    [Fact]
    public void The_player_bar_moves_to_the_health_share_over_its_change_time()
    {
        using var hud = new Hud();
        var bar = hud.Panel<UIPlayerHealthBar>();
        SignalBus.PlayerHealthMax.Value = 200;
        SignalBus.PlayerHealthCurrent.Value = 50;
        // The target is 50 / 200 = 0.25. Half-way through, the range shuts out both ends: 0.25
        // would be a jump, 1 a bar that has not moved.
        hud.Game.Host.RunSeconds(bar.ChangeDuration * 0.5f);
        Assert.InRange(bar.Bar!.Progress, 0.26f, 0.99f);
        hud.Game.Host.RunSeconds(bar.ChangeDuration);
        Assert.Equal(0.25f, bar.Bar.Progress, 3);
        Assert.Equal(0.25f, bar.Bar.ProgressSlider!.Value, 3);
    }

    [Fact]
    public void The_boss_panel_shows_full_on_an_arena_stage_follows_the_boss_and_goes_on_other_stages()
    {
        using var hud = new Hud();
        var boss = hud.Panel<UIBossHealthBar>();
        var stages = SignalBus.RaidScene.Value!.RaidStages!.Stages;
        Assert.False(boss.IsShown);
        // Only the maximum is written before the arena starts, so the panel has to show full
        // without being given a current health.
        SignalBus.BossHealthMax.Value = 400;
        SignalBus.StageStart.Raise(stages[1]);
        Assert.True(boss.IsShown);
        Assert.Equal(1f, boss.Bar!.Progress);
        Assert.Same(UIGame.BossIcon, boss.BossIcon!.Sprite);
        SignalBus.BossHealthCurrent.Value = 100;
        hud.Game.Host.RunSeconds(1f);
        Assert.Equal(0.25f, boss.Bar.Progress, 3);

        // after the arena the bar stays but no longer follows
        SignalBus.StageFinish.Raise(stages[1]);
        // A bar still following would go to 300 / 400 = 0.75 instead of staying at 0.25.
        SignalBus.BossHealthCurrent.Value = 300;
        hud.Game.Host.RunSeconds(1f);
        Assert.True(boss.IsShown);
        Assert.Equal(0.25f, boss.Bar.Progress, 3);
        SignalBus.StageStart.Raise(stages[2]);
        Assert.False(boss.IsShown);
    }

    [Fact]
    public void The_stage_monsters_bar_sums_the_stage_units_and_stays_away_on_arenas()
    {
        using var hud = new Hud();
        var mobs = hud.Panel<UIStageMobsHealthBar>();
        var sequencer = SignalBus.RaidScene.Value!.RaidStages!;
        Assert.False(mobs.IsShown);

        sequencer.ActivateStage(0);
        var units = sequencer.Stages[0].Units;
        foreach (var u in units) u.Respawn();
        units[0].GetObserver<UnitHealth>()!.MaxHealth = 100;
        units[1].GetObserver<UnitHealth>()!.MaxHealth = 50;
        units[0].GetObserver<UnitHealth>()!.SetHealth(100);
        // Raised once both maxima are set, so the whole is 100 + 50 = 150.
        SignalBus.StageAwake.Raise(sequencer.Stages[0]);
        Assert.True(mobs.IsShown);
        units[1].GetObserver<UnitHealth>()!.SetHealth(0);
        hud.Game.Host.RunSeconds(1f);
        Assert.Equal(100f / 150f, mobs.Bar!.Progress, 3);

        SignalBus.StageKillAll.Raise(sequencer.Stages[0]);
        Assert.False(mobs.IsShown);
        // If the bar still listened after the kill signal, it would fall to 10 / 150.
        units[0].GetObserver<UnitHealth>()!.SetHealth(10);
        hud.Game.Host.RunSeconds(1f);
        Assert.Equal(100f / 150f, mobs.Bar.Progress, 3);

        SignalBus.StageAwake.Raise(sequencer.Stages[1]);
        Assert.False(mobs.IsShown);
    }

    [Fact]
    public void Monsters_without_health_to_lose_give_an_empty_bar_rather_than_nothing()
    {
        using var hud = new Hud();
        var mobs = hud.Panel<UIStageMobsHealthBar>();
        var sequencer = SignalBus.RaidScene.Value!.RaidStages!;
        sequencer.ActivateStage(0);
        // With each maximum at zero the share is 0 / 0, which in float division is NaN; the bar
        // has to read exactly 0.
        foreach (var u in sequencer.Stages[0].Units) { u.GetObserver<UnitHealth>()!.MaxHealth = 0; u.Respawn(); }
        SignalBus.StageAwake.Raise(sequencer.Stages[0]);
        sequencer.Stages[0].Units[0].GetObserver<UnitHealth>()!.SetHealth(0);
        hud.Game.Host.RunSeconds(1f);
        Assert.Equal(0f, mobs.Bar!.Progress);
    }

    [Fact]
    public void The_crosshair_hides_while_the_player_is_not_firing_by_hand()
    {
        using var hud = new Hud();
        var aim = hud.Panel<UIPlayerAim>();
        var player = SignalBus.Player.Value!;
        var manual = player.SceneObject.AddComponent<UnitPlayerManualGunShooting>();
        manual.ConnectToActor();
        // Shown on purpose, so that a hidden crosshair one frame later proves the panel hid
        // itself.
        aim.Show();
        hud.Game.Host.Frame();
        Assert.False(aim.IsShown);
    }
}
