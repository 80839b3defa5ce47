/*
 * Checks when a gun may fire, what a shot costs and how its magazine fills again. The fixtures
 * build a gun from settings, the test fires it directly with Fire, and the host's frames supply
 * the time that cooldowns and reloads wait for. A null result means the shot was refused, while a
 * list, even an empty one, means it was fired. Events are counted through subscriptions made
 * before the action under test. The last two tests cover a gun fed from a queue of bullet kinds
 * and the handler that builds the player's gun and passes on its shots.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>Guns: cooldown, ammunition per shot, spread, reloads and their events, the next fire time, the bubble gun, the player's gun.</summary>
public class GunTests
{
    [Fact]
    public void Cooldown_allows_a_shot_exactly_at_its_end_and_not_before()
    {
        using var host = EngineHost.CreateHeadless();
        var gun = Gun(GunKind(cooldown: 0.2f, bullets: 100));
        host.RunSeconds(0.5f);
        // Makes the gun ready at once, so the first shot does not depend on how its cooldown
        // started.
        gun.SetNextFireTime(0f);
        Assert.NotNull(gun.Fire());
        float shot = gun.LastShotTime;
        // Moving the last shot back in time places the gun one millisecond short of its cooldown
        // without running frames, whose length would blur the boundary.
        gun.LastShotTime = Time.GameTime - 0.2f + 1e-3f;
        Assert.False(gun.CanFireByCooldown);
        Assert.Null(gun.Fire());
        gun.LastShotTime = Time.GameTime - 0.2f; // exactly Cooldown ago
        Assert.True(gun.CanFireByCooldown);
        Assert.NotNull(gun.Fire());
        Assert.True(gun.LastShotTime >= shot);

        // Fired every frame for 2 s: at most one shot per 0.2 s.
        int shots = 0;
        gun.OnFired += () => shots++;
        // 120 frames of 1/60 s make 2 s. A shot every 12 frames gives 10; if rounding pushes shots
        // to the 13th frame, 120 / 13 still gives 9.
        for (int i = 0; i < 120; i++) { host.Frame(); gun.Fire(); }
        Assert.InRange(shots, 9, 10);
    }

    [Fact]
    public void One_shot_costs_one_bullet_whatever_the_bullets_per_shot_the_first_flies_straight_the_rest_deviate_positively()
    {
        using var host = EngineHost.CreateHeadless();
        var gun = Gun(GunKind(perShot: 5, bullets: 10, spread: 5f));
        // Turning the pivot away from the world axes makes the test fail if spread is applied in
        // world space instead of the pivot's own.
        gun.FirePivot!.Rotation = Quat.Euler(0, 30, 0);
        var rest = gun.FirePivot.LocalRotation;
        host.RunSeconds(0.3f);
        var shot = gun.Fire();
        Assert.NotNull(shot);
        Assert.Equal(5, shot!.Count);
        Assert.Equal(9, gun.CurrentBulletCount);
        // Spread must leave the pivot as it was, or the deviation would build up from shot to
        // shot.
        Assert.Equal(rest, gun.FirePivot.LocalRotation);
        AssertClose(gun.FirePivot.Forward, shot[0].StartDirection, 1e-4f);
        for (int i = 1; i < 5; i++)
        {
            // In the pivot's own frame: the deviation is downward (about X) and to the right (about Y), within the maximum.
            var local = Vector3.Transform(shot[i].StartDirection, Quaternion.Inverse(gun.FirePivot.Rotation));
            Assert.True(local.X >= -1e-5f, $"bullet {i} goes left: {local}");
            Assert.True(local.Y <= 1e-5f, $"bullet {i} goes up: {local}");
            // Two turns of up to 5° about different axes combine to about √(25 + 25) = 7.07°, so a
            // limit of 5 would reject valid shots.
            Assert.InRange(Vec.Angle(Vec.Forward, local), 0f, 5f * MathF.Sqrt(2f) + 0.01f);
        }
    }

    [Fact]
    public void Zero_bullets_per_shot_still_costs_ammunition_and_raises_the_event()
    {
        using var host = EngineHost.CreateHeadless();
        var gun = Gun(GunKind(perShot: 0));
        int fired = 0;
        gun.OnFired += () => fired++;
        host.RunSeconds(0.3f);
        var shot = gun.Fire();
        Assert.NotNull(shot);
        // An empty list rather than null: the shot took place, so it costs one of the 10 bullets
        // and raises the event although nothing flies.
        Assert.Empty(shot!);
        Assert.Equal(9, gun.CurrentBulletCount);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// An infinite gun without a reload time is full again inside the emptying shot and raises
    /// neither reload event. With 1.5 s it stays at 0 until the reload ends. A finite gun stays
    /// empty until something else refills it.
    /// </summary>
    [Theory]
    // infinite, reload seconds → count right after the emptying shot, reload events in that shot, count 2 s later, finish events
    [InlineData(true, 0f, 3, 0, 3, 0)]
    [InlineData(true, 1.5f, 0, 1, 3, 1)]
    [InlineData(false, 1.5f, 0, 0, 0, 0)]
    public void The_emptying_shot_reloads_only_an_infinite_gun(bool infinite, float reload, int afterShot, int startedInShot, int later, int finished)
    {
        using var host = EngineHost.CreateHeadless();
        var gun = Gun(GunKind(cooldown: 0f, bullets: 3, infinite: infinite, reload: reload));
        int started = 0, done = 0;
        gun.OnReloadStarted.Add(() => started++);
        gun.OnReloadFinished.Add(() => done++);
        // The zero cooldown lets all three shots happen within one frame, so no time passes before
        // the counts are checked.
        for (int i = 0; i < 3; i++) Assert.NotNull(gun.Fire());
        Assert.Equal(afterShot, gun.CurrentBulletCount);
        Assert.Equal(startedInShot, started);
        Assert.Equal(reload > 0 && infinite, gun.IsReloading);
        // The infinite gun is left out because with no reload time it would fire again, and its
        // count would drop from 3 to 2 before the later check.
        if (!infinite) Assert.Null(gun.Fire());
        // The two waits straddle the end of the reload: 1.4 s is short of 1.5, and 1.6 s is past
        // it.
        host.RunSeconds(1.4f);
        Assert.Equal(0, done);
        host.RunSeconds(0.2f);
        Assert.Equal(later, gun.CurrentBulletCount);
        Assert.Equal(finished, done);
        Assert.False(gun.IsReloading);
    }

    [Fact]
    public void Reload_during_a_reload_restarts_it()
    {
        using var host = EngineHost.CreateHeadless();
        var gun = Gun(GunKind(bullets: 3, reload: 1f));
        int started = 0, done = 0;
        gun.OnReloadStarted.Add(() => started++);
        gun.OnReloadFinished.Add(() => done++);
        gun.CurrentBulletCount = 0;
        gun.Reload();
        host.RunSeconds(0.6f);
        // Called 0.6 s into a 1 s reload, this moves the end from 1.0 to 1.6. At 1.2 s the gun is
        // therefore still reloading, and at 1.7 s it is full.
        gun.Reload();
        host.RunSeconds(0.6f);
        Assert.Equal((2, 0, true), (started, done, gun.IsReloading));
        host.RunSeconds(0.5f);
        // Two starts lead to a single finish: the reload that was replaced raises no finish event.
        Assert.Equal((1, 3, false), (done, gun.CurrentBulletCount, gun.IsReloading));
    }

    [Fact]
    public void A_reload_ends_in_a_later_frame_and_is_dropped_when_the_gun_is_switched_off()
    {
        using var host = EngineHost.CreateHeadless();
        // Far shorter than a frame, so only the rule that a reload ends in a later frame keeps it
        // from finishing inside the call.
        var gun = Gun(GunKind(bullets: 3, reload: 0.001f));
        int started = 0, done = 0;
        gun.OnReloadStarted.Add(() => started++);
        gun.OnReloadFinished.Add(() => done++);
        gun.CurrentBulletCount = 0;
        host.Frame();
        gun.Reload();
        Assert.Equal(0, done);
        host.Frame();
        Assert.Equal((1, 3), (done, gun.CurrentBulletCount));

        // switched off mid-reload: it never completes, even back on
        gun.Settings!.Data.ReloadDuration = 1f;
        gun.CurrentBulletCount = 0;
        gun.Reload();
        gun.SceneObject.SetActive(false);
        host.RunSeconds(1.5f);
        gun.SceneObject.SetActive(true);
        host.RunSeconds(1.5f);
        Assert.Equal((2, 1, 0), (started, done, gun.CurrentBulletCount));

        // an inactive gun does not begin one
        gun.SceneObject.SetActive(false);
        // Refused with a warning in the log, and without a start event that listeners would wait
        // on in vain.
        gun.Reload();
        Assert.Equal(2, started);
        Assert.Contains(host.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("inactive"));
    }

    [Fact]
    public void Set_next_fire_time_overrides_a_long_cooldown_and_counts_clamp()
    {
        using var host = EngineHost.CreateHeadless();
        var gun = Gun(GunKind(cooldown: 2f));
        host.RunSeconds(3f);
        Assert.NotNull(gun.Fire());
        // The time counts from now, not from the last shot: 0.05 s later the gun still waits, at
        // 0.11 s it is ready, although the 2 s cooldown has hardly begun.
        gun.SetNextFireTime(0.1f);
        host.RunSeconds(0.05f);
        Assert.False(gun.CanFireByCooldown);
        host.RunSeconds(0.06f);
        Assert.True(gun.CanFireByCooldown);

        // Assigned counts are held between 0 and the magazine size, here 10.
        gun.CurrentBulletCount = 99;
        Assert.Equal(10, gun.CurrentBulletCount);
        gun.CurrentBulletCount = -4;
        Assert.Equal(0, gun.CurrentBulletCount);

        // A gun without settings reports zeros and refuses to fire instead of throwing.
        var bare = Gun<Gun>(null, BulletKind());
        Assert.False(bare.CanFireByCooldown);
        Assert.Equal((0, 0, 0), (bare.MaxBulletCount, bare.StartBulletCount, bare.CurrentBulletCount));
        Assert.Null(bare.Fire());
    }

    [Fact]
    public void Bubble_gun_fires_its_queue_in_order_then_is_empty()
    {
        using var host = EngineHost.CreateHeadless();
        var kinds = new[] { BulletKind(name: "K1"), BulletKind(name: "K2"), BulletKind(name: "K3") };
        var obj = LevelFixtures.Dormant("bubble");
        var fire = LevelFixtures.Child(obj, "fire");
        var gun = obj.AddComponent<BubleGun>();
        gun.FirePivot = fire.Transform;
        gun.Settings = GunKind(cooldown: 0f, infinite: false);
        gun.AmmoBullets.AddRange(kinds);
        // The current bullet is set to the head of the queue by hand, since the list is filled
        // directly and not through AddBullet.
        gun.CurrentBullet = kinds[0];
        obj.SetActive(true);
        Assert.Equal(3, gun.CurrentBulletCount);
        var fired = new List<string>();
        for (int i = 0; i < 3; i++) fired.Add(gun.Fire()![0].SceneObject.Name);
        Assert.Equal(new[] { "K1", "K2", "K3" }, fired);
        Assert.Null(gun.CurrentBullet);
        Assert.Equal(0, gun.CurrentBulletCount);
        Assert.Null(gun.Fire());

        // Adding to an empty queue makes the new kind current at once, so the gun can fire again
        // without another call.
        gun.AddBullet(kinds[1]);
        Assert.Same(kinds[1], gun.CurrentBullet);
        Assert.Equal(1, gun.CurrentBulletCount);
    }

    [Fact]
    public void Player_gun_handler_publishes_infinite_ammo_on_creation_and_builds_the_chosen_gun()
    {
        using var host = EngineHost.CreateHeadless();
        var settings = GunKind(infinite: true);
        settings.Prefab = new Template<Gun>("rifle", () => Gun<Gun>(settings, BulletKind()));
        var root = LevelFixtures.Dormant("player");
        var player = root.AddComponent<UnitPlayer>();
        var pivot = LevelFixtures.Child(root, "pivot");
        var handler = root.AddComponent<UnitPlayerGunHandler>();
        handler.RotatePivot = pivot.Transform;
        handler.CurrentGunInfo = settings;
        // The signal is global, so its value before activation is checked too; otherwise a true
        // left over from elsewhere would pass as the handler's work.
        Assert.False(SignalBus.PlayerInfiniteAmmo.Value);
        root.SetActive(true);
        Assert.True(SignalBus.PlayerInfiniteAmmo.Value);
        Assert.NotNull(handler.Gun);
        Assert.Same(pivot.Transform, handler.Gun!.Transform.Parent);

        // Relays follow the unit's life: one set per life.
        int fires = 0;
        handler.OnFire += () => fires++;
        // Respawning twice without a death between would double the relay if the handler
        // subscribed again without letting go first, and one shot would then count as 2.
        player.Respawn();
        player.Respawn();
        host.RunSeconds(0.3f);
        handler.Gun.Fire();
        Assert.Equal(1, fires);
        player.Death();
        host.RunSeconds(0.3f);
        // The gun itself is called directly, so an unchanged count shows that the dead player's
        // handler no longer passes its shots on.
        handler.Gun.Fire();
        Assert.Equal(1, fires);

        var old = handler.Gun;
        handler.RespawnGun();
        // The replaced gun is expected to be destroyed once a frame has passed, so the check comes
        // after it.
        host.Frame();
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, handler.Gun);
    }
}
