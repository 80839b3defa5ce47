/*
 * Checks the behaviours that decide when a unit's gun fires: automatic fire of a monster, and the
 * player's automatic and manual variants. A fixture builds an armed monster with an optional
 * target, wires counters to its start, stop and shot events, and then switches it on and respawns
 * it. From there the host's frames drive the behaviour, and tests change the ammunition, movement,
 * walls or life of the unit to see how it reacts. Being in the firing state and actually shooting
 * are separate: several tests expect IsFiring to stay true while no shot leaves the gun.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>Shooting behaviours: when firing starts and stops, the delay before the first shot, the muzzle check, the player's variants.</summary>
public class ShootTests
{
    /// <summary>Automatic fire with a movement switch the test holds.</summary>
    public sealed class MovableShooting : UnitGunShooting
    {
        public bool Moving;
        /// <summary>
        /// Replaces the unit's own notion of movement, so a test can flip it between two frames
        /// without moving anything.
        /// </summary>
        public override bool IsMoving => Moving;
    }

    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists by the time the
        /// constructor creates scene objects.
        /// </summary>
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly UnitMonster Shooter;
        public readonly MovableShooting Shooting;
        public readonly Gun Gun;
        public UnitPlayer? Target;
        /// <summary>
        /// Entries carry the frame number, which lets a test tell whether a start and its stop fell
        /// in the same frame.
        /// </summary>
        public readonly List<string> Events = new();
        public int Shots;

        public Fixture(bool autoBegin = true, bool withTarget = true, GunSettings? gun = null, bool stopWhenOut = true)
        {
            Layers.Define(11, "Obstacles");
            if (withTarget) Target = TargetPlayer(new Vector3(0, 0, 10));
            var root = DormantMonster("gunner", Vector3.Zero);
            Gun = Arm(root, gun ?? GunKind(cooldown: 0.2f, bullets: 100));
            Gun.CurrentBullet = null; // no bullets needed: shots are counted
            var aimer = root.AddComponent<GunAimer>();
            aimer.RotatePivot = Gun.Transform;
            Shooting = root.AddComponent<MovableShooting>();
            Shooting.Aimer = aimer;
            Shooting.AutoBegin = autoBegin;
            Shooting.StopWhenOutOfAmmo = stopWhenOut;
            Shooting.ObstaclesRaycaster.Layers = new[] { "Obstacles" };
            Shooting.ObstaclesRaycaster.MaxDistance = 3f;
            // Subscribed while the root is still dormant, so a start raised during activation or
            // respawn is not missed.
            Shooting.OnStartFiring += () => Events.Add($"start {Time.FrameCount}");
            Shooting.OnStopFiring += () => Events.Add($"stop {Time.FrameCount}");
            Gun.OnFired += () => Shots++;
            root.SetActive(true);
            Shooter = root.GetComponent<UnitMonster>()!;
            Shooter.Respawn();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Auto_begin_with_a_target_fires_after_the_delay_then_every_cooldown()
    {
        using var f = new Fixture();
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Shooting.IsFiring);
        Assert.Single(f.Events);
        float started = f.Gun.LastShotTime;
        // The first shot came DelayBeforeFire after the start; 0.5 s hold 0.1 s of delay and then shots 0.2 s apart.
        Assert.InRange(f.Shots, 2, 3);
        Assert.True(f.Shooting.Aimer!.IsAiming);
        // The aim goes to the bullet trigger below the player, not to the player unit itself.
        Assert.Same(f.Target!.GetComponentInChildren<UnitBulletTrigger>(), f.Shooting.Aimer.CurrentTarget);
        Assert.Same(f.Shooter.Owner, f.Gun.Owner);
        Assert.True(started > 0);
    }

    [Fact]
    public void First_shot_waits_for_the_delay_before_fire_whatever_the_cooldown()
    {
        using var f = new Fixture(autoBegin: false, gun: GunKind(cooldown: 0.05f, bullets: 100));
        // One second is far more than the 0.05 s cooldown, so the gun is ready and the delay is
        // all that can hold back the first shot.
        f.Host.RunSeconds(1f);
        f.Shooting.DelayBeforeFire = 0.5f;
        f.Shooting.StartFiring();
        float start = Time.GameTime;
        f.Host.Until("a shot fired", () => f.Shots > 0, 2f);
        // The shot may come up to one frame of 1/60 s after the delay ends; the extra millisecond
        // on both sides covers rounding.
        Assert.InRange(Time.GameTime - start, 0.5f - 1e-3f, 0.5f + 1f / 60f + 1e-3f);
        Assert.Same(f.Shooter.Owner, f.Gun.Owner);
    }

    [Fact]
    public void Without_a_target_auto_begin_starts_and_stops_at_most_once_per_delay()
    {
        using var f = new Fixture(withTarget: false);
        f.Host.RunSeconds(1f);
        Assert.Equal(0, f.Shots);
        Assert.False(f.Shooting.IsFiring);
        // One second holds ten delays of 0.1 s plus the attempt at the very start, so at most 11
        // starts, each with its stop.
        Assert.InRange(f.Events.Count, 2, 2 * 11);
        Assert.Equal(0, f.Events.Count % 2);
        // Each start and its stop fall in the same frame.
        for (int i = 0; i < f.Events.Count; i += 2)
            Assert.Equal(f.Events[i].Split(' ')[1], f.Events[i + 1].Split(' ')[1]);
    }

    [Fact]
    public void Out_of_ammunition_stops_firing_and_auto_begin_waits_for_a_refill()
    {
        using var f = new Fixture(gun: GunKind(cooldown: 0.1f, bullets: 50, infinite: false));
        f.Gun.CurrentBulletCount = 2;
        f.Host.RunSeconds(1f);
        Assert.Equal(2, f.Shots);
        Assert.False(f.Shooting.IsFiring);
        // One start and one stop in a whole second: with an empty gun, automatic fire does not
        // keep trying as it does without a target.
        Assert.Equal(new[] { "start", "stop" }, f.Events.Select(e => e.Split(' ')[0]));
        f.Gun.CurrentBulletCount = 50;
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Shooting.IsFiring);
        Assert.True(f.Shots > 2);
    }

    [Fact]
    public void Empty_gun_keeps_firing_on_without_shots_when_told_not_to_stop()
    {
        using var f = new Fixture(gun: GunKind(cooldown: 0.1f, bullets: 2, infinite: false), stopWhenOut: false);
        f.Host.RunSeconds(1f);
        Assert.Equal(2, f.Shots);
        Assert.True(f.Shooting.IsFiring);
        Assert.False(f.Shooting.FireAnimationActive);
        // The behaviour is still in its firing state, so a single bullet is shot without a new
        // start: 2 + 1 = 3.
        f.Gun.CurrentBulletCount = 1;
        f.Host.RunSeconds(0.3f);
        Assert.Equal(3, f.Shots);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Moving_stops_firing_unless_the_unit_may_fire_while_moving(bool canFireInMoving, bool stillFiring)
    {
        using var f = new Fixture();
        f.Shooting.CanFireInMoving = canFireInMoving;
        f.Host.RunSeconds(0.3f);
        Assert.True(f.Shooting.IsFiring);
        // With automatic begin left on, a stop could be followed by a new start, which would hide
        // the stop from the check below.
        f.Shooting.AutoBegin = false;
        f.Shooting.Moving = true;
        f.Host.Frame();
        Assert.Equal(stillFiring, f.Shooting.IsFiring);
    }

    [Theory]
    [InlineData(2f)]  // a wall ahead of the muzzle
    [InlineData(0f)]  // a wall right at the muzzle: the cast starts a unit behind it
    public void Obstacle_in_front_of_the_muzzle_holds_fire_but_keeps_firing_on(float wallDistance)
    {
        using var f = new Fixture();
        f.Host.RunSeconds(0.3f);
        int before = f.Shots;
        Assert.True(before > 0);
        var muzzle = f.Gun.FirePivot!;
        // At distance 0 the wall reaches 0.2 to either side of the muzzle, so a cast from the
        // muzzle itself would begin inside it. At distance 2 it is within the 3 units the check
        // looks ahead.
        Wall(muzzle.Position + muzzle.Forward * wallDistance, new Vector3(3, 3, 0.4f), "Obstacles");
        f.Host.RunSeconds(0.6f);
        Assert.False(f.Shooting.CanFireByRaycast);
        Assert.True(f.Shooting.IsFiring);
        Assert.True(f.Shooting.Aimer!.IsAiming);
        Assert.False(f.Shooting.FireAnimationActive);
        // One shot may slip out before the new wall is noticed. Unhindered, 0.6 s at a cooldown of
        // 0.2 would bring about three.
        Assert.InRange(f.Shots - before, 0, 1);
    }

    [Fact]
    public void Death_stops_firing()
    {
        using var f = new Fixture();
        f.Host.RunSeconds(0.3f);
        f.Shooter.Death();
        // Checked without running a frame, so firing and aiming must end within the Death call.
        Assert.False(f.Shooting.IsFiring);
        Assert.False(f.Shooting.Aimer!.IsAiming);
    }

    /// <summary>
    /// Gives the player both shooting behaviours on one gun, so a test picks the one it drives. The
    /// parts are attached while the root is dormant, and the player is respawned last, when
    /// activation can find all of them.
    /// </summary>
    static (UnitPlayer player, Gun gun, UnitPlayerGunShooting auto, UnitPlayerManualGunShooting manual) ArmedPlayer(GunSettings settings)
    {
        var root = LevelFixtures.Dormant("player");
        var player = root.AddComponent<UnitPlayer>();
        player.Owner.Team = Team.Player;
        root.AddComponent<UnitPlayerParkour>();
        var gun = Arm(root, settings);
        // Shots are counted through the gun's event, so no bullets need to fly.
        gun.CurrentBullet = null;
        var auto = root.AddComponent<UnitPlayerGunShooting>();
        auto.Aimer = root.AddComponent<GunAimer>();
        auto.ObstaclesCheck = false;
        var manual = root.AddComponent<UnitPlayerManualGunShooting>();
        manual.Aimer = root.AddComponent<GunManualAimer>();
        root.SetActive(true);
        player.Respawn();
        return (player, gun, auto, manual);
    }

    [Fact]
    public void Player_ammunition_value_follows_the_gun_every_frame_also_during_a_trick()
    {
        using var host = EngineHost.CreateHeadless();
        var (player, gun, auto, _) = ArmedPlayer(GunKind(bullets: 10, infinite: false));
        host.Frame();
        Assert.Equal(10, SignalBus.PlayerAmmoCount.Value);
        var parkour = player.GetObserver<UnitPlayerParkour>()!;
        // The trick begins before the count changes, so the 4 seen below must have been published
        // while the behaviour was paused.
        parkour.PlayTrick(ParkourTrick.Jump);
        gun.CurrentBulletCount = 4;
        auto.AutoBegin = true;
        host.Frame();
        Assert.Equal(4, SignalBus.PlayerAmmoCount.Value);
        Assert.False(auto.IsFiring); // the trick pauses the behaviour
        parkour.Stop();
        gun.CurrentBulletCount = 3;
        host.Frame();
        Assert.Equal(3, SignalBus.PlayerAmmoCount.Value);
    }

    [Fact]
    public void Manual_shooting_starts_with_an_empty_gun_and_shoots_once_ammunition_returns()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        // Carries the main camera tag and stays at the origin looking forward, with the monster 10
        // units ahead.
        new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var monster = DormantMonster("monster", new Vector3(0, -1, 10));
        monster.SetActive(true);
        monster.GetComponent<UnitMonster>()!.Respawn();
        var (player, gun, _, manual) = ArmedPlayer(GunKind(cooldown: 0.1f, bullets: 10, infinite: false));
        player.Transform.Position = new Vector3(0, -1, 0);
        int shots = 0;
        gun.OnFired += () => shots++;
        gun.CurrentBulletCount = 0;
        host.Frame();
        // Unlike automatic fire, manual fire may start without ammunition: it aims and holds a
        // target while no shot is fired.
        manual.StartFiring();
        Assert.True(manual.IsFiring);
        host.RunSeconds(0.5f);
        Assert.NotNull(manual.Aimer!.CurrentTarget);
        Assert.Equal(0, shots);
        Assert.True(manual.IsFiring);
        // Three shots 0.1 s apart fit easily into the next 0.5 s. The gun is then empty again, and
        // firing still goes on until StopFiring is called.
        gun.CurrentBulletCount = 3;
        host.RunSeconds(0.5f);
        Assert.Equal(3, shots);
        Assert.True(manual.IsFiring);
        manual.StopFiring();
        Assert.False(manual.Aimer.IsAiming);
    }
}
