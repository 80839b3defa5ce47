/*
 * Checks when signals and the values built on them call their handlers: which writes raise, how
 * repeated handlers are added and removed, and what a change of handlers during a raise does. The
 * tests of single signals and values build their own objects and record calls in lists, so they
 * need no engine host. The test of the starting values of SignalBus works inside two EngineHost
 * scopes, one after the other, because the bus is static and has to start anew with each host. The
 * last test reads the bus by reflection alone.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Game.Tests;

public class SignalTests
{
    /// <summary>
    /// Hear is a named method rather than a lambda so that a second delegate made from it has the
    /// same target and method.
    /// </summary>
    sealed class Listener
    {
        public readonly List<string> Calls = new();
        public void Hear() => Calls.Add("hear");
        public void HearInt(int v) => Calls.Add("int " + v);
    }

    [Fact]
    public void Value_written_with_its_own_value_raises_nothing_and_a_new_value_raises_once()
    {
        // The starting value is not recorded as a previous one: PrevValue begins at the default of
        // int, 0.
        var value = new GameValue<int>(3);
        var heard = new List<int>();
        value.AddListener(heard.Add);

        Assert.Equal(3, value.Value);
        Assert.Equal(0, value.PrevValue);
        // A write of an equal value leaves PrevValue alone too, so it stays 0 instead of becoming
        // 3.
        value.Value = 3;
        Assert.Empty(heard);
        Assert.Equal(0, value.PrevValue);

        value.Value = 4;
        Assert.Equal(new[] { 4 }, heard);
        Assert.Equal(3, value.PrevValue);

        // Raising with the value already held is dropped just like an equal write, so heard keeps
        // its one entry.
        value.Raise(4);
        Assert.Single(heard);
    }

    [Fact]
    public void Empty_reference_value_raises_again_but_equal_references_do_not()
    {
        var value = new GameValue<Level?>(null);
        var heard = new List<Level?>();
        value.AddListener(heard.Add);

        // Null over null does raise, unlike 3 over 3 above: an empty reference never counts as
        // unchanged.
        value.Value = null;
        Assert.Equal(new Level?[] { null }, heard);

        var level = new Level();
        value.Value = level;
        // The second write of the same object is ignored, so the count is 2: one call for null and
        // one for level.
        value.Value = level;
        Assert.Equal(2, heard.Count);
        // Records in values compare by identity: an equal-looking level is a change.
        value.Value = new Level { ScenePath = level.ScenePath };
        Assert.Equal(3, heard.Count);
        Assert.Same(level, value.PrevValue);
    }

    [Fact]
    public void Handler_added_twice_is_called_twice_and_a_handler_made_anew_removes_one()
    {
        var signal = new GameSignal();
        var l = new Listener();
        signal.AddListener(l.Hear);
        signal.AddListener(l.Hear);
        signal.Raise();
        Assert.Equal(2, l.Calls.Count);

        // Delegates are equal when target and method are equal, so this new Action matches a
        // registration made earlier. One of the two goes and one call remains.
        signal.RemoveListener(new Action(l.Hear));
        l.Calls.Clear();
        signal.Raise();
        Assert.Single(l.Calls);

        signal.RemoveListener(l.Hear);
        signal.RemoveListener(l.Hear); // none left: nothing happens
        l.Calls.Clear();
        signal.Raise();
        Assert.Empty(l.Calls);
    }

    [Fact]
    public void RemoveListener_takes_the_most_recent_registration()
    {
        var signal = new GameSignal();
        var order = new List<string>();
        Action a = () => order.Add("a");
        Action b = () => order.Add("b");
        signal.AddListener(a);
        signal.AddListener(b);
        // The registrations are now a, b, a. Taking away the last leaves a, b; taking away the
        // first would leave b, a, which the final assertion would catch.
        signal.AddListener(a);
        signal.RemoveListener(a);
        signal.Raise();
        Assert.Equal(new[] { "a", "b" }, order);
    }

    [Fact]
    public void Handlers_added_or_removed_during_a_raise_take_effect_from_the_next_raise()
    {
        var signal = new GameSignal<int>();
        var order = new List<string>();
        Action<int> late = v => order.Add("late " + v);
        Action<int> second = v => order.Add("second " + v);
        Action<int> first = v =>
        {
            order.Add("first " + v);
            // The handlers of the running raise are already settled here, so "second 1" is still
            // heard and "late 1" is not.
            signal.RemoveListener(second);
            signal.AddListener(late);
        };
        signal.AddListener(first);
        signal.AddListener(second);

        signal.Raise(1);
        Assert.Equal(new[] { "first 1", "second 1" }, order);

        order.Clear();
        // Without this removal, first would run again in the second raise, log "first 2" and
        // register late once more.
        signal.RemoveListener(first);
        signal.Raise(2);
        Assert.Equal(new[] { "late 2" }, order);
    }

    [Fact]
    public void Signals_of_two_and_three_arguments_pass_them_in_order()
    {
        var two = new GameSignal<int, string>();
        var three = new GameSignal<int, string, bool>();
        string got = "";
        two.AddListener((a, b) => got += $"{a}{b};");
        three.AddListener((a, b, c) => got += $"{a}{b}{c};");
        two.Raise(1, "x");
        three.Raise(2, "y", true);
        new GameSignal().Raise(); // no listeners: nothing
        Assert.Equal("1x;2yTrue;", got);
    }

    [Fact]
    public void Signal_bus_starts_with_the_catalogue_values_and_a_new_host_starts_fresh()
    {
        using (EngineHost.CreateHeadless())
        {
            Assert.True(SignalBus.AllowPlayerInput.Value);
            Assert.True(SignalBus.LevelSucceed.Value);
            Assert.False(SignalBus.PlayerInfiniteAmmo.Value);
            Assert.Null(SignalBus.CurrentLevel.Value);
            Assert.Equal(0, SignalBus.CurrentStageIndex.Value);
            // Leaves a changed index and a throwing listener behind, so anything carried over to
            // the next host would show.
            SignalBus.CurrentStageIndex.Value = 2;
            SignalBus.Lobby.AddListener(() => throw new InvalidOperationException("a listener of an old run"));
        }
        using (EngineHost.CreateHeadless())
        {
            Assert.Equal(0, SignalBus.CurrentStageIndex.Value);
            // PrevValue tells a fresh value from one written back: setting 2 to 0 would leave 2
            // here.
            Assert.Equal(0, SignalBus.CurrentStageIndex.PrevValue);
            // The raise is itself the check: a listener kept from the first host would throw and
            // fail the test.
            SignalBus.Lobby.Raise();
        }
    }

    [Fact]
    public void Signal_bus_declares_the_36_members_in_catalogue_order()
    {
        string[] expected =
        {
            "PlayerInfiniteAmmo", "AllowPlayerInput", "FinishInterAdsRequest", "BossLevelIndex", "CurrentLevel", "LevelSucceed",
            "Lobby", "LevelLoad", "LevelStart", "Level", "LevelFinish", "RaidScene", "RaidSceneLogic", "CurrentStageIndex",
            "CurrentStage", "StageStart", "StageAwake", "StageKillAll", "StageFinish", "Player", "CurrentBoss",
            "BossHealthCurrent", "BossHealthMax", "BossRespawned", "BossDead", "PlayerHealthCurrent", "PlayerHealthMax",
            "PlayerDead", "PlayerDamage", "LevelSceneStart", "LevelSceneFinish", "DefaultSpawnParent", "PlayerReadyRequest",
            "BossBeatedCount", "BossBeatedRecord", "PlayerAmmoCount",
        };
        // Reflection promises no order, so the properties are sorted by metadata token, which
        // follows their declaration. Adding, renaming or moving a public static property of the
        // bus therefore fails this test.
        var props = typeof(SignalBus).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .OrderBy(p => p.MetadataToken).Select(p => p.Name);
        Assert.Equal(expected, props);
    }
}
