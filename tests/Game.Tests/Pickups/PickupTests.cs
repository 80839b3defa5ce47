/*
 * Runs pickups in a headless engine and checks them from the first offer to a collector through
 * effect, flight, hiding and return. Tests that need a player build an AbilityRig and the other
 * simulated ones a bare EngineHost, in both cases before they create scene objects. Place then
 * lays out a group with a single pickup and lets the test tune it. From there a test advances
 * frames until a state shows, and compares counters, health, ammunition or Time.GameTime with the
 * values expected. The check on shipped levels only reads data files and runs no engine.
 */
using Content.Pickups;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>Pickups: what the player's collector refuses and retries, the effect at contact, the flight, the return, the indicator.</summary>
public class PickupTests
{
    /// <summary>Counts physics steps.</summary>
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>A collector that refuses its first few offers.</summary>
    sealed class CountingPickuper : Pickuper
    {
        /// <summary>
        /// The number of offers to turn down: with 5, calls 1 to 5 return false and the sixth
        /// returns true.
        /// </summary>
        public int Refuse;
        /// <summary>
        /// Counts every offer, the accepted one included, because OnPickUp increments it before
        /// comparing.
        /// </summary>
        public int Calls;
        protected override bool OnPickUp(Pickup pickup) => ++Calls > Refuse;
    }

    /// <summary>
    /// Places one pickup under a fresh stage object and returns it. Single throws unless the group
    /// holds exactly one pickup. The tune callback runs after placement but before the caller
    /// advances a frame, so its settings are there before any simulated time has passed.
    /// </summary>
    static Pickup Place(string template, Vector3 at, Action<Pickup>? tune = null)
    {
        var group = PickupPlacement.Place(new SceneObject("stage").Transform, new PickupEntry(template, at));
        var pickup = group.Pickups.Single();
        tune?.Invoke(pickup);
        return pickup;
    }

    [Fact]
    public void A_refused_contact_leaves_the_pickup_and_is_tried_again_on_every_physics_step()
    {
        using var rig = new AbilityRig();
        var counting = rig.Body.SceneObject.AddComponent<CountingPickuper>();
        counting.Refuse = 5;
        var steps = new SceneObject("steps").AddComponent<StepCounter>();
        // Full health: the player's own collector refuses the kit; the counting one is asked after it.
        var pickup = Place(PickupContent.HealthName, Vector3.Zero);
        // One entry per frame with both running totals. A frame need not hold exactly one physics
        // step, so the check below compares growth between frames instead of counting frames.
        var trace = new List<(int steps, int calls)>();
        // The limit of 100 steps ends the loop when no collector accepts; the assertion after it
        // then fails, so the test cannot hang.
        while (!pickup.IsPickuping && steps.Steps < 100)
        {
            rig.Host.Frame();
            trace.Add((steps.Steps, counting.Calls));
        }
        Assert.True(pickup.IsPickuping);
        // Five refusals and the acceptance make six offers.
        Assert.Equal(6, counting.Calls);
        // From the first contact on, one offer per physics step.
        int first = trace.FindIndex(t => t.calls > 0);
        // Starts after the frame of first contact, since that frame may include steps from before
        // the pickup was touched.
        for (int i = first + 1; i < trace.Count; i++)
            Assert.Equal(trace[i].steps - trace[i - 1].steps, trace[i].calls - trace[i - 1].calls);
        // The counting collector accepted the kit without applying it, so health is still at its
        // full 1000.
        Assert.Equal(1000, rig.Player.GetObserver<UnitHealth>()!.CurrentHealth);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(6, counting.Calls); // collected: no more offers
    }

    [Theory]
    [InlineData("full gun")]
    [InlineData("full health")]
    [InlineData("dead player")]
    public void The_collector_refuses_what_it_cannot_use_and_takes_it_on_the_next_step_once_it_can(string refusal)
    {
        using var rig = new AbilityRig();
        var health = rig.Player.GetObserver<UnitHealth>()!;
        var steps = new SceneObject("steps").AddComponent<StepCounter>();
        int ammoEvents = 0;
        // Counts how often ammunition is really applied; a refused offer must not raise it.
        rig.Collector.OnBulletPickup += _ => ammoEvents++;
        Pickup pickup;
        if (refusal == "full gun")
        {
            // Amount is 3 while the magazine lacks only one round later on, so the result also
            // shows the cap at 10.
            pickup = Place(PickupContent.AmmoName, Vector3.Zero, p => ((BulletPickup)p).Amount = 3);
        }
        else
        {
            // The blow leaves 1000 - 300 = 700 health. A kit would therefore be useful, and being
            // dead is the only reason left to refuse it.
            if (refusal == "dead player") { health.TakeDamage(300); rig.Player.Death(); }
            pickup = Place(PickupContent.HealthName, Vector3.Zero);
        }
        // Half a second covers many physics steps, so the refusal has to hold on repeated offers
        // and not just on the first.
        rig.Host.RunSeconds(0.5f);
        Assert.True(pickup.IsActive);
        Assert.False(pickup.IsPickuping);
        Assert.True(pickup.SceneObject.ActiveSelf);
        Assert.Equal(10, rig.Rifle.CurrentBulletCount);
        Assert.Equal(refusal == "dead player" ? 700 : 1000, health.CurrentHealth);
        // A dead player never becomes able to use the kit in this test, so this case ends with the
        // refusal.
        if (refusal == "dead player") return;

        // A shot lowers the count, a blow the health: the very next physics step takes the pickup.
        if (refusal == "full gun") rig.Rifle.CurrentBulletCount = 9;
        else health.TakeDamage(300);
        // Frames run only until the counter moves, so the pickup must be taken in the first frame
        // that holds a physics step.
        int before = steps.Steps;
        while (steps.Steps == before) rig.Host.Frame();
        Assert.True(pickup.IsPickuping);
        if (refusal == "full gun")
        {
            Assert.Equal(10, rig.Rifle.CurrentBulletCount); // 9 + 3, held to the magazine
            // The effect has already been applied at contact, while the pickup is still in flight.
            Assert.Equal(1, ammoEvents);
        }
        else Assert.Equal(950, health.CurrentHealth);
        // The extra second lets the flight finish. A second application on arrival would show as
        // two ammunition events, or as health above 950 (700 plus the kit's 250).
        rig.Host.RunSeconds(1f);
        Assert.Equal(refusal == "full gun" ? 1 : 0, ammoEvents);
        Assert.Equal(refusal == "full gun" ? 1000 : 950, health.CurrentHealth);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collected_pickup_applies_once_flies_hides_and_comes_back_after_the_spawner_delay(bool mover)
    {
        using var rig = new AbilityRig();
        var hud = new SceneObject("ammo hud").AddComponent<UnitPlayerBulletPickupHUD>();
        hud.HitPrefab = PickupContent.AmmoLabel;
        hud.StickmanPickuper = rig.Collector;
        hud.SpawnPivot = rig.Body.Transform;
        // Re-listen now that the collector is set.
        hud.Enabled = false;
        hud.Enabled = true;
        // One round short of the full 10, so the pickup is accepted and the gun is full again
        // afterwards. That full gun is what makes the player refuse the pickup when it returns.
        rig.Rifle.CurrentBulletCount = 9;
        // Off the player's centre, so that the flight has a distance to cover and the two mover
        // cases end in different places.
        var at = new Vector3(0f, 0f, 1.2f);
        var pickup = (BulletPickup)Place(PickupContent.AmmoName, at, p =>
        {
            ((BulletPickup)p).Amount = 3;
            p.RespawnDelay = 5f;
            p.PickupDuration = 0.5f;
            p.SmoothMover.Enabled = mover;
        });
        var group = pickup.SceneObject.Transform.Parent!.SceneObject.GetComponent<PickupGroup>()!;
        // Taken before any frame runs, as the place the pickup must return to. It is read from the
        // pickup and not from the entry, because the pickup floats above its group.
        var start = pickup.Transform.Position;
        int events = 0;
        rig.Collector.OnBulletPickup += _ => events++;

        rig.Host.Until("the pickup flying to the player", () => pickup.IsPickuping, 1f);
        float contact = Time.GameTime;
        Assert.Equal(10, rig.Rifle.CurrentBulletCount);
        Assert.Equal(1, events);
        // Exactly one label may exist, and it shows the pickup's Amount of 3, not the single round
        // that fitted into the magazine.
        var label = Assert.Single(rig.Host.FindObjectsOfType<HitPointLabel>());
        Assert.Equal("+3", label.Text!.Text);

        rig.Host.Until("the pickup taken", () => !pickup.SceneObject.ActiveSelf, 3f);
        float gone = Time.GameTime;
        Assert.False(pickup.IsActive);
        Assert.False(pickup.IsPickuping);
        // PickupDuration is the shortest time before hiding; the extra 1e-3 absorbs rounding in
        // the summed frame times.
        Assert.True(gone - contact >= 0.5f - 1e-3f);
        // With the mover the flight may outlast the duration, so only its end is checked: within
        // ReachDist of the player. Without it the pickup stays where it was and hides after 0.5 s,
        // at most one 60 Hz frame late, about 0.517 s.
        if (mover) Assert.True(Vector3.Distance(pickup.Transform.Position, rig.Body.Transform.Position) <= pickup.SmoothMover.ReachDist + 1e-3f);
        else
        {
            Assert.InRange(gone - contact, 0.5f - 1e-3f, 0.5f + 1f / 60f + 1e-3f);
            Assert.Equal(start, pickup.Transform.Position);
        }
        Assert.Equal(1, events);

        // The indicator follows within the group's update period.
        rig.Host.RunSeconds(0.25f);
        Assert.False(group.Indicator!.ActiveSelf);

        rig.Host.Until("the pickup back", () => pickup.SceneObject.ActiveSelf, 6f);
        // The delay runs from the moment the pickup hid, not from contact, and may overshoot 5 s
        // by one frame.
        Assert.InRange(Time.GameTime - gone, 5f - 1e-3f, 5f + 1f / 60f + 1e-3f);
        Assert.True(pickup.IsActive);
        Assert.Equal(start, pickup.Transform.Position);
        rig.Host.RunSeconds(0.25f);
        Assert.True(group.Indicator.ActiveSelf);
        // The player still stands on it with a full gun: refused, it stays.
        rig.Host.RunSeconds(0.5f);
        Assert.True(pickup.IsActive);
        Assert.Equal(1, events);
    }

    [Theory]
    [InlineData("grenade", true)]
    [InlineData("grenade", false)]
    [InlineData("thunder", false)]
    [InlineData("health", false)]
    public void Each_kind_takes_effect_on_the_player_at_contact(string kind, bool target)
    {
        using var rig = new AbilityRig();
        // The monster stands 12 units ahead of the origin, and only the first grenade case has
        // one.
        if (target) AbilityRig.Monster(new Vector3(0f, 0f, 12f));
        var health = rig.Player.GetObserver<UnitHealth>()!;
        // Leaves 500 of 1000 health, enough room for the whole heal to show without reaching the
        // maximum.
        health.TakeDamage(500);
        rig.Host.RunSeconds(0.2f);
        var pickup = Place("pickups/" + kind, Vector3.Zero);
        rig.Host.Until("the pickup flying to the player", () => pickup.IsPickuping, 1f);
        switch (pickup)
        {
            case GrenadePickup grenade:
                // The pickup's own grenade record becomes the gun's current bullet, whether or not
                // there is anything to throw at.
                Assert.Same(grenade.Grenade, rig.GrenadeGun.CurrentBullet);
                // Without a target nothing is thrown, but the grenade is used up all the same.
                Assert.Equal(target, rig.Throwing.WaitForThrow);
                break;
            case ThunderPickup thunder:
                Assert.True(rig.Thunder.IsActive);
                // Same, not Equal: the ability must run on the settings object the pickup carries.
                Assert.Same(thunder.Ability, rig.Thunder.Settings);
                break;
            case HealPickup heal:
                Assert.Equal(500 + heal.HealAmount, health.CurrentHealth);
                break;
        }
        rig.Host.RunSeconds(1f);
        Assert.False(pickup.IsActive);
        // Checked again after the flight, since healing on arrival as well would add HealAmount
        // twice.
        if (pickup is HealPickup h) Assert.Equal(500 + h.HealAmount, health.CurrentHealth);
    }

    [Fact]
    public void Ammunition_pickups_hide_when_the_players_gun_reloads_by_itself()
    {
        using var host = EngineHost.CreateHeadless();
        // Set before the pickups are placed, so the first frame already sees a player whose
        // ammunition is infinite.
        SignalBus.PlayerInfiniteAmmo.Value = true;
        var ammo = Place(PickupContent.AmmoName, Vector3.Zero);
        var heal = Place(PickupContent.HealthName, new Vector3(5f, 0f, 0f));
        host.Frame();
        Assert.False(ammo.SceneObject.ActiveSelf);
        Assert.True(heal.SceneObject.ActiveSelf);
        // its ring and arrow go with it; the health pickup keeps its own
        host.RunSeconds(0.5f);
        Assert.False(ammo.SceneObject.GetComponentInParent<PickupGroup>()!.Indicator!.ActiveSelf, "the hidden ammunition's indicator is lit");
        Assert.True(heal.SceneObject.GetComponentInParent<PickupGroup>()!.Indicator!.ActiveSelf);
    }

    [Fact]
    public void No_shipped_level_lays_out_ammunition_for_the_players_rifle_that_never_runs_dry()
    {
        // Compared as text with the spaces removed, so the setting matches with or without a space
        // after the colon.
        string rifle = File.ReadAllText(Path.Combine(Content.GameBoot.DataDirectory, "settings", "guns", "rifle.json"));
        // a gun that could run dry would give the pickups a use
        if (!rifle.Replace(" ", "").Contains("\"InfiniteAmmo\":true")) return;
        foreach (var file in Directory.GetFiles(Path.Combine(Content.GameBoot.DataDirectory, "levels"), "*.json"))
            Assert.DoesNotContain(PickupContent.AmmoName, File.ReadAllText(file));
    }

    [Fact]
    public void A_group_shows_its_indicator_while_any_of_its_pickups_is_available()
    {
        using var host = EngineHost.CreateHeadless();
        // The group is wired while its root is still inactive. SetActive(true) comes last, when
        // both pickups and the indicator are in place.
        var root = LevelFixtures.Dormant("group");
        var indicator = LevelFixtures.Child(root, "indicator");
        var a = LevelFixtures.Child(root, "a").AddComponent<HealPickup>();
        var b = LevelFixtures.Child(root, "b").AddComponent<HealPickup>();
        var group = root.AddComponent<PickupGroup>();
        group.Indicator = indicator;
        root.SetActive(true);
        // The test never fills Pickups: the group finds the two children itself, in child order.
        Assert.Equal(new Pickup[] { a, b }, group.Pickups);
        host.RunSeconds(0.25f);
        Assert.True(indicator.ActiveSelf);
        // Delete makes a pickup unavailable without destroying it; Respawn below revives the same
        // instance. One available pickup is enough to keep the indicator lit.
        a.Delete();
        host.RunSeconds(0.25f);
        Assert.True(indicator.ActiveSelf);
        b.Delete();
        Assert.True(indicator.ActiveSelf); // not before its next update
        // The indicator is refreshed about every 0.2 s, so a change shows after one period plus a
        // frame at the latest.
        host.RunSeconds(0.2f + 1f / 60f);
        Assert.False(indicator.ActiveSelf);
        b.Respawn();
        host.RunSeconds(0.2f + 1f / 60f);
        Assert.True(indicator.ActiveSelf);
    }

    [Fact]
    public void A_spawner_holds_its_collected_pickup_for_the_delay_without_garbage_and_brings_it_back()
    {
        using var host = EngineHost.CreateHeadless();
        var pickup = Place(PickupContent.GrenadeName, Vector3.Zero, p => p.RespawnDelay = 0.5f);
        host.Frame();
        // Delete and then the OnPickUp callback reproduce the end of a collection by hand, so no
        // player or flight is needed. The callback needs a listener by now, or invoking it would
        // throw.
        pickup.Delete();
        // The counter covers this thread only, and it is read right around the callback so that
        // allocations from placement and the first frame stay out. Nothing that allocates may be
        // put between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        pickup.OnPickUp!(pickup);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.False(pickup.SceneObject.ActiveSelf);
        // Two frames of slack on the 0.5 s delay, about 0.533 s in all.
        host.RunSeconds(0.5f + 2f / 60f);
        Assert.True(pickup.SceneObject.ActiveSelf);
        Assert.True(pickup.IsActive);
    }

    [Fact]
    public void Placement_knows_the_four_pickups_and_refuses_others_by_name()
    {
        using var host = EngineHost.CreateHeadless();
        // Sorted first, so the check does not depend on the order in which the names are listed.
        Assert.Equal(new[] { "pickups/ammo", "pickups/grenade", "pickups/health", "pickups/thunder" }, PickupPlacement.PickupNames.OrderBy(n => n));
        var e = Assert.Throws<ArgumentException>(() => Place("pickups/cake", Vector3.Zero));
        Assert.Contains("pickups/cake", e.Message);
        var group = PickupPlacement.Place(new SceneObject("stage").Transform, new PickupEntry(PickupContent.ThunderName, new Vector3(1f, 0f, 2f), 45f));
        // The group sits exactly at the entry's position; only the pickup inside it is raised.
        Assert.Equal(new Vector3(1f, 0f, 2f), group.Transform.Position);
        Assert.NotNull(group.GetComponent<PickupSpawner>());
        Assert.Single(group.GetComponent<PickupSpawner>()!.SpawnedPickups);
        Assert.True(group.Pickups[0].Transform.Position.Y > 0.5f); // floats above the road
    }
}
