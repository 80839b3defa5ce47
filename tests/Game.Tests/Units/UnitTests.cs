/*
 * Checks how units are created, respawned, damaged, killed and deleted, mostly by logging
 * callbacks as strings so that their order and the state visible inside each can be compared in
 * one assertion. Each test opens its own headless host first, then builds a unit whose activation
 * creates it and whose Respawn makes it alive and puts it on Unit.GlobalUnits. Damage and hits
 * then go through UnitHealth or a trigger's hit method directly, without physics. Player and boss
 * health also publish to SignalBus, so those tests watch the local events and the published values
 * together.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.LevelFixtures;

namespace Game.Tests;

/// <summary>Units as actors: lifecycle, the living list, health and its death rule, and the hit receivers.</summary>
public class UnitTests
{
    /// <summary>
    /// Writes down the alive flag and the list membership as they are during the callback. Reading
    /// them after the call would hide whether the unit joins or leaves the list before or after its
    /// observers run.
    /// </summary>
    sealed class HookRecorder : ActorObserver<Unit>
    {
        public readonly List<string> Log = new();
        protected override void OnCreate() => Log.Add("create " + Actor!.IsAlive);
        protected override void OnRespawn() => Log.Add("respawn " + Actor!.IsAlive + " listed " + Unit.GlobalUnits.Contains(Actor));
        protected override void OnDead() => Log.Add("dead " + Actor!.IsAlive + " listed " + Unit.GlobalUnits.Contains(Actor));
        protected override void OnDelete() => Log.Add("delete");
    }

    [Fact]
    public void Observers_see_create_respawn_death_and_delete_and_the_living_list_follows_respawn_order()
    {
        using var host = EngineHost.CreateHeadless();
        // Kept dormant until the components are on it, so that the creation triggered by SetActive
        // finds the recorder and the health.
        var root = Dormant("unit");
        var unit = root.AddComponent<UnitMonster>();
        var recorder = root.AddComponent<HookRecorder>();
        root.AddComponent<UnitHealth>();
        int deadEvents = 0;
        root.SetActive(true);
        unit.OnDead += () => deadEvents++;

        // Creation alone fills the health but leaves the unit neither alive nor listed; that takes
        // a Respawn.
        Assert.True(unit.IsCreated);
        Assert.False(unit.IsAlive);
        Assert.Empty(Unit.GlobalUnits);
        Assert.Equal(100, unit.GetObserver<UnitHealth>()!.CurrentHealth);

        // Respawned first, so it heads the list. The unit's second respawn is logged as already
        // listed because its first one put it there.
        var other = Monster("other");
        other.Respawn();
        unit.Respawn();
        unit.Respawn(); // listed once, at its latest respawn
        Assert.Equal(new Unit[] { other, unit }, Unit.GlobalUnits);

        // Moves the game time away from zero, so a DeathTime that was never written could not pass
        // the comparison below.
        host.RunSeconds(0.5f);
        unit.Death();
        Assert.Equal(new Unit[] { other }, Unit.GlobalUnits);
        Assert.Equal(Time.GameTime, unit.DeathTime, 4);
        Assert.Equal(1, deadEvents);

        other.Respawn();
        EngineObject.DestroyImmediate(other.SceneObject); // alive when destroyed: dies, then is deleted
        Assert.Empty(Unit.GlobalUnits);
        // This unit is dead already, so destroying it logs only the delete and raises no second
        // death event, unlike the living one above.
        EngineObject.DestroyImmediate(root);
        Assert.Equal(new[]
        {
            "create False",
            // the actor flips the flag first; the list is joined after the observers ran and left before
            "respawn True listed False", "respawn True listed True",
            "dead False listed True",
            "delete",
        }, recorder.Log);
        Assert.Equal(1, deadEvents);
    }

    [Fact]
    public void Death_disables_the_colliders_of_the_active_parts_and_a_respawn_leaves_them_off()
    {
        using var host = EngineHost.CreateHeadless();
        var unit = Monster();
        var active = BodyCollider(unit);
        var hidden = Child(unit.SceneObject, "hidden");
        var hiddenCollider = AddCollider(hidden);
        // Hidden before the death, so the walk over the active parts passes it by and its collider
        // keeps its enabled flag.
        hidden.SetActive(false);
        unit.Respawn();
        Assert.True(active.Enabled);

        unit.Death();
        Assert.False(active.Enabled);
        Assert.True(hiddenCollider.Enabled);
        // Respawn does not undo what Death did to the colliders, so code that reuses a unit has to
        // switch them on itself.
        unit.Respawn();
        Assert.False(active.Enabled);
    }

    [Fact]
    public void Killing_blow_on_the_player_signals_death_before_listeners_see_zero_and_publishes_zero_last()
    {
        using var host = EngineHost.CreateHeadless();
        var player = Player(maxHealth: 30);
        var health = player.GetObserver<UnitHealth>()!;
        Assert.IsType<UnitPlayerHealth>(health);
        // The player and both health values are published at creation, before the first respawn.
        Assert.Same(player, SignalBus.Player.Value);
        Assert.Equal(30, SignalBus.PlayerHealthMax.Value);
        Assert.Equal(30, SignalBus.PlayerHealthCurrent.Value);
        player.Respawn();

        // The listeners join after the respawn, so the log starts with the blow. Adding a listener
        // to a published value does not call it with the current one, or the log would open with
        // 30.
        var log = new List<string>();
        SignalBus.PlayerDead.AddListener(() => log.Add($"PlayerDead alive {player.IsAlive} published {SignalBus.PlayerHealthCurrent.Value}"));
        health.OnHealthChanged += h => log.Add($"changed {h} published {SignalBus.PlayerHealthCurrent.Value}");
        health.OnDamageTaken += d => log.Add($"damage {d}");
        SignalBus.PlayerHealthCurrent.AddListener(h => log.Add($"published {h}"));
        SignalBus.PlayerDamage.AddListener(d => log.Add($"PlayerDamage {d}"));

        // Health stops at 0, but both damage events carry the full 50 and not the 30 that was
        // left. Whoever handles PlayerDead still reads the old published health of 30.
        health.TakeDamage(50);
        Assert.Equal(new[] { "PlayerDead alive False published 30", "changed 0 published 30", "published 0", "damage 50", "PlayerDamage 50" }, log);
        Assert.Equal(0, health.CurrentHealth);
        Assert.False(player.IsAlive);

        // Dead already: more damage does not die twice.
        log.Clear();
        // The published health is 0 already and its listener is not called again, while the local
        // change event and both damage events are still raised.
        health.TakeDamage(5);
        Assert.Equal(new[] { "changed 0 published 0", "damage 5", "PlayerDamage 5" }, log);
    }

    [Fact]
    public void Killing_blow_on_the_boss_signals_death_first_then_republishes_the_maximum_and_zero()
    {
        using var host = EngineHost.CreateHeadless();
        var root = Dormant("boss");
        var boss = root.AddComponent<UnitBoss>();
        var health = root.AddComponent<UnitBossHealth>();
        // Set while the boss is dormant, so creation fills and publishes 40.
        health.MaxHealth = 40;
        var log = new List<string>();
        // These two listeners are added before activation because CurrentBoss is set during
        // creation. The respawn signal comes once the boss is listed, later than the observers'
        // respawn hook, which on a first respawn still finds the unit unlisted.
        SignalBus.CurrentBoss.AddListener(_ => log.Add("CurrentBoss"));
        SignalBus.BossRespawned.AddListener(() => log.Add($"BossRespawned listed {Unit.GlobalUnits.Contains(boss)}"));
        root.SetActive(true);
        Assert.Same(boss, SignalBus.CurrentBoss.Value);
        Assert.Equal(40, SignalBus.BossHealthMax.Value);
        Assert.Equal(40, SignalBus.BossHealthCurrent.Value);
        boss.Respawn();

        // Added after creation, so the first publishing of 40 stays out of the log.
        SignalBus.BossDead.AddListener(() => log.Add($"BossDead published {SignalBus.BossHealthCurrent.Value}"));
        health.OnHealthChanged += h => log.Add($"changed {h}");
        SignalBus.BossHealthMax.AddListener(m => log.Add($"max {m}"));
        SignalBus.BossHealthCurrent.AddListener(h => log.Add($"published {h}"));
        // Assigning the maximum publishes nothing by itself: the log shows 45 only after the blow,
        // between the local change and the published zero. Current health is still 40, so 40
        // damage kills.
        health.MaxHealth = 45; // the parts handler may change the maximum: it is republished with the health
        health.TakeDamage(40);
        Assert.Equal(new[] { "CurrentBoss", "BossRespawned listed True", "BossDead published 40", "changed 0", "max 45", "published 0" }, log);
    }

    [Theory]
    [InlineData(150, 100)]
    [InlineData(100, 100)]
    [InlineData(40, 40)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void Set_health_clamps_into_zero_to_maximum(int set, int stored)
    {
        using var host = EngineHost.CreateHeadless();
        var unit = Monster(maxHealth: 100);
        var health = unit.GetObserver<UnitHealth>()!;
        var changes = new List<int>();
        // One event is expected in each row, even for 150 and 100, where the stored health was 100
        // before and stays so.
        health.OnHealthChanged += changes.Add;
        health.SetHealth(set);
        Assert.Equal(stored, health.CurrentHealth);
        Assert.Equal(new[] { stored }, changes);
        // Not respawned: zero health does not kill a unit that is not alive.
        Assert.False(unit.IsAlive);
    }

    [Fact]
    public void Zero_damage_raises_both_events_and_changes_nothing_and_a_heal_clamps_at_the_maximum()
    {
        using var host = EngineHost.CreateHeadless();
        var player = Player();
        player.Respawn();
        var health = player.GetObserver<UnitHealth>()!;
        Assert.Equal(1000, health.MaxHealth);
        var log = new List<string>();
        health.OnHealthChanged += h => log.Add($"changed {h}");
        health.OnDamageTaken += d => log.Add($"damage {d}");

        health.TakeDamage(0);
        Assert.Equal(new[] { "changed 1000", "damage 0" }, log);
        Assert.True(player.IsAlive);

        // 1000 - 10 + 50 would be 1040; the clamp stores and publishes 1000.
        health.TakeDamage(10);
        health.SetHealth(health.CurrentHealth + 50); // a heal pickup
        Assert.Equal(1000, health.CurrentHealth);
        Assert.Equal(1000, SignalBus.PlayerHealthCurrent.Value);

        // Leaves 400, so SetMaxHealth has something to restore.
        health.TakeDamage(600);
        health.SetMaxHealth();
        Assert.Equal(1000, health.CurrentHealth);
    }

    public enum Receiver { Bullet, Laser, VoidZone, Melee }
    public enum TargetState { NotRespawned, Alive, Dead }

    /// <summary>
    /// The shooter column matters only to bullets, since beams and void zones get no owner here.
    /// The rows therefore show that those two hurt a monster without any side being given.
    /// </summary>
    [Theory]
    [InlineData(Receiver.Bullet, Team.Player, TargetState.Alive, true)]
    [InlineData(Receiver.Bullet, Team.Monsters, TargetState.Alive, false)] // a monster's bullet on a monster
    [InlineData(Receiver.Bullet, Team.Player, TargetState.NotRespawned, false)]
    [InlineData(Receiver.Bullet, Team.Player, TargetState.Dead, false)]
    [InlineData(Receiver.Laser, Team.Monsters, TargetState.Alive, true)] // no side test
    [InlineData(Receiver.Laser, Team.Monsters, TargetState.NotRespawned, false)]
    [InlineData(Receiver.Laser, Team.Monsters, TargetState.Dead, false)]
    [InlineData(Receiver.VoidZone, Team.Monsters, TargetState.Alive, true)]
    [InlineData(Receiver.VoidZone, Team.Monsters, TargetState.NotRespawned, false)]
    [InlineData(Receiver.VoidZone, Team.Monsters, TargetState.Dead, false)]
    public void Hits_on_a_monster_count_only_on_a_living_unit_and_bullets_only_from_the_other_side(
        Receiver receiver, Team shooter, TargetState state, bool counts)
    {
        using var host = EngineHost.CreateHeadless();
        var unit = Monster(maxHealth: 100);
        var body = unit.SceneObject.Transform.GetChild(0).SceneObject;
        var bulletTrigger = body.GetComponent<UnitBulletTrigger>()!;
        // Added to a unit that is already created; the assertion below shows that the trigger
        // still finds the unit it belongs to.
        var laserTrigger = body.AddComponent<UnitLaserTrigger>();
        var voidTrigger = body.AddComponent<UnitVoidZoneTrigger>();
        Assert.Same(unit, laserTrigger.Unit);
        if (state != TargetState.NotRespawned) unit.Respawn();
        // Refilling the health makes the refusal depend on the death and not on empty health, and
        // lets all refused rows expect 100. It does not revive the unit, as the next assertion
        // confirms for the dead rows.
        if (state == TargetState.Dead) { unit.Death(); unit.GetObserver<UnitHealth>()!.SetHealth(100); }
        Assert.Equal(state == TargetState.Alive, bulletTrigger.Alive);

        // One counter serves all three triggers, so a count of 1 also shows that the other two
        // stayed silent.
        int onHit = 0;
        bulletTrigger.OnHit += () => onHit++;
        laserTrigger.OnHit += () => onHit++;
        voidTrigger.OnHit += () => onHit++;

        // The hit is passed straight to the receiver, so colliders play no part, not even those
        // that Death switched off.
        bool result = receiver switch
        {
            Receiver.Bullet => bulletTrigger.HitBy(new SceneObject("bullet").AddComponent<Bullet>().With(b =>
            {
                b.Owner = new Ownership { Team = shooter };
                b.Data = new BulletData { Damage = 7 };
            })),
            Receiver.Laser => laserTrigger.HitBy(new SceneObject("beam").AddComponent<LaserBeam>().With(l => l.Data = new LaserData { Damage = 7 })),
            _ => voidTrigger.HitBy(new SceneObject("wedge").AddComponent<VoidZone>().With(v => v.Data = new VoidZoneData { Damage = 7 })),
        };
        // The return value, the event and the health have to agree: a counted hit returns true,
        // raises OnHit once and leaves 100 - 7 = 93.
        Assert.Equal(counts, result);
        Assert.Equal(counts ? 1 : 0, onHit);
        Assert.Equal(counts ? 93 : 100, unit.GetObserver<UnitHealth>()!.CurrentHealth);
    }

    [Theory]
    [InlineData(TargetState.Alive, true)]
    [InlineData(TargetState.NotRespawned, false)]
    [InlineData(TargetState.Dead, false)]
    public void Melee_blows_on_the_player_count_only_while_it_lives(TargetState state, bool counts)
    {
        using var host = EngineHost.CreateHeadless();
        var player = Player();
        if (state != TargetState.NotRespawned) player.Respawn();
        // Health is refilled after the death for the same reason as with the monster: a refused
        // blow must leave 1000, a counted one 975.
        if (state == TargetState.Dead) { player.Death(); player.GetObserver<UnitHealth>()!.SetMaxHealth(); }
        Assert.Equal(counts, player.GetObserver<UnitMeleeTrigger>()!.OnHit(25));
        Assert.Equal(counts ? 975 : 1000, player.GetObserver<UnitHealth>()!.CurrentHealth);
    }

    [Fact]
    public void Targetable_unit_lists_its_aimable_points_and_they_live_with_the_unit()
    {
        using var host = EngineHost.CreateHeadless();
        var root = Dormant("unit");
        var unit = root.AddComponent<UnitMonster>();
        root.AddComponent<UnitHealth>();
        var targetable = root.AddComponent<UnitTargetable>();
        // The receivers sit on children and are added before activation. The list is expected in
        // child order, head before legs.
        var head = Child(root, "head").AddComponent<UnitBulletTrigger>();
        var legs = Child(root, "legs").AddComponent<UnitBulletTrigger>();
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        root.SetActive(true);
        Assert.Equal(new Damagable[] { head, legs }, targetable.Damagables);
        Assert.Equal(new Vector3(0, 2, 0), head.Position);
        // Alive follows the owning unit and not the receiver being enabled, so it is false until
        // the respawn.
        Assert.False(head.Alive);
        unit.Respawn();
        Assert.True(head.Alive && legs.Alive);
    }

    [Fact]
    public void Void_zone_receivers_are_listed_while_enabled()
    {
        using var host = EngineHost.CreateHeadless();
        var unit = Monster();
        // The unit is never respawned here, so being listed depends on the component being enabled
        // and not on the unit being alive.
        var trigger = unit.SceneObject.AddComponent<UnitVoidZoneTrigger>();
        Assert.Contains(trigger, VoidZoneHitTrigger.FireablesList);
        trigger.Enabled = false;
        Assert.DoesNotContain(trigger, VoidZoneHitTrigger.FireablesList);
    }

    [Fact]
    public void Death_effect_hides_the_body_after_its_timer_and_does_nothing_for_a_hidden_unit()
    {
        using var host = EngineHost.CreateHeadless();
        int effects = 0;
        // The factory raises the counter each time it runs, so effects is the number of puffs
        // spawned.
        var template = new Template<Transform>("death puff", () => { effects++; return new SceneObject("puff").Transform; });
        var unit = Monster();
        var effect = unit.SceneObject.AddComponent<UnitDeathEffect>();
        effect.DeathEffect = template;
        effect.DisappearTimer = 0.5f;
        unit.ConnectObservers();
        // The effect is added after the unit has been built, so it is registered as an observer by
        // hand to receive the death.
        unit.AddObserver(effect);
        unit.Respawn();

        unit.Death();
        Assert.Equal(1, effects);
        // 0.4 seconds is short of the 0.5 second timer; the next 0.2 take the total to 0.6, past
        // it.
        host.RunSeconds(0.4f);
        Assert.True(unit.SceneObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(unit.SceneObject.ActiveSelf);

        // Dying while hidden: no effect and nothing to hide.
        var hidden = Monster("hidden");
        var hiddenEffect = hidden.SceneObject.AddComponent<UnitDeathEffect>();
        hiddenEffect.DeathEffect = template;
        hidden.AddObserver(hiddenEffect);
        hidden.Respawn();
        // Hidden while still alive, so the death itself finds an inactive object. The counter must
        // stay at the 1 left by the first unit.
        hidden.SceneObject.SetActive(false);
        hidden.Death();
        host.RunSeconds(2f);
        Assert.Equal(1, effects);
    }
}

static class FixtureExtensions
{
    /// <summary>
    /// Lets an object be configured inside an expression, as in the receiver switch above. It suits
    /// classes: a struct would reach the action as a copy, and the returned value would lack the
    /// changes.
    /// </summary>
    public static T With<T>(this T value, Action<T> set) { set(value); return value; }
}
