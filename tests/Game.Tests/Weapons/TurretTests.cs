/*
 * Exercises two gun-firing behaviours without a display: a turret activated by stay contacts in a
 * trigger zone, and a monster that sweeps its gun across a target. Each test builds its own
 * fixture, which creates the engine host, wires a dormant object, then activates and respawns it;
 * disposing the fixture disposes the host. Tests advance simulated time through the host, so
 * expected times are sums of the seconds they ran. Callbacks record shots and events, and the
 * tests compare those records with the configured cooldowns, magazine sizes and angles.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>Turrets woken by the player's zone, their firing period and cooldown; the sweeping gunner's fan.</summary>
public class TurretTests
{
    sealed class TurretFixture : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the host exists before the
        /// first scene object is made.
        /// </summary>
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly UnitPlayer Player;
        public readonly Collider PlayerCollider;
        public readonly UnitTurret Turret;
        public readonly UnitTurretGunShooting Shooting;
        public readonly TurretTriggerActivator Zone;
        public readonly TriggerProbe ZoneTrigger;
        public readonly Gun Gun;
        public readonly List<string> Events = new();
        public int Shots;

        public TurretFixture(float cooldown = 30f, int magazine = 5)
        {
            Player = TargetPlayer(new Vector3(0, 0, 8));
            PlayerCollider = LevelFixtures.BodyCollider(Player);
            PlayerCollider.SceneObject.AddComponent<UnitPlayerTurretTrigger>();

            // The object stays dormant while its parts are added and wired, so they come alive
            // together at SetActive(true), with the references already set.
            var root = LevelFixtures.Dormant("turret");
            Turret = root.AddComponent<UnitTurret>();
            Turret.Owner.Team = Team.Monsters;
            Gun = Arm(root, GunKind(cooldown: 0.1f, bullets: magazine, infinite: true, reload: 1f));
            Gun.CurrentBullet = null;
            Shooting = root.AddComponent<UnitTurretGunShooting>();
            Shooting.Aimer = root.AddComponent<GunAimer>();
            Shooting.ObstaclesCheck = false;
            Shooting.StopWhenOutOfAmmo = false;
            Shooting.Settings = new TurretSettings { ActivationCooldown = cooldown, AmmoStuckCount = 1 };
            var zoneObj = LevelFixtures.Child(root, "zone");
            // The probe stands in for a physical trigger: contacts come from Stand calling Stay,
            // not from moving the player into the zone.
            ZoneTrigger = zoneObj.AddComponent<TriggerProbe>();
            Zone = zoneObj.AddComponent<TurretTriggerActivator>();
            Zone.Trigger = ZoneTrigger;
            Zone.Turret = Turret;
            // Times are kept to one decimal, so a frame of 0.02 s more or less usually leaves the
            // text the same.
            Zone.OnStartFire += () => Events.Add($"start {Time.GameTime:0.0}");
            Zone.OnStopFire += () => Events.Add($"stop {Time.GameTime:0.0}");
            Zone.OnReadyToFire += () => Events.Add($"ready {Time.GameTime:0.0}");
            Gun.OnFired += () => Shots++;
            root.SetActive(true);
            Turret.Respawn();
        }

        /// <summary>The player stands in the zone: a stay contact every physics step, as the engine reports it.</summary>
        public void Stand(float seconds)
        {
            // Rounding guards against a float quotient just under a whole number, which a plain
            // cast would cut by one step. Standing 0.04 s gives 2 steps, 40 s gives 2000.
            int steps = (int)MathF.Round(seconds / 0.02f);
            for (int i = 0; i < steps; i++)
            {
                // The contact comes before the frame, so that frame's updates already see the
                // player in the zone.
                ZoneTrigger.Stay(PlayerCollider);
                Host.Frame(0.02f);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Player_standing_by_wakes_the_turret_once_per_activation_cooldown()
    {
        using var f = new TurretFixture(cooldown: 30f);
        f.Host.RunSeconds(1f); // past the gun's first cooldown
        // Standing lasts from 1 s to 41 s. With a 30 s cooldown that leaves room for starts at 1 s
        // and 31 s; a third would need 61 s. For the same reason only one ready event fits.
        f.Stand(40f);
        var starts = f.Events.Where(e => e.StartsWith("start")).ToList();
        Assert.Equal(2, starts.Count);
        Assert.Equal("start 1.0", starts[0]);
        Assert.Equal("start 31.0", starts[1]);
        Assert.Contains("ready 31.0", f.Events);
        Assert.Equal(1, f.Events.Count(e => e.StartsWith("ready")));
        Assert.Equal(31f, f.Shooting.LastActivationTime, 1);
    }

    [Fact]
    public void One_magazine_then_a_reload_ends_the_firing_period()
    {
        using var f = new TurretFixture(magazine: 5);
        f.Host.RunSeconds(1f);
        // Two contact steps are enough to start the period; the player is then no longer reported,
        // and firing still runs to the end of the magazine.
        f.Stand(0.04f);
        Assert.True(f.Shooting.IsFiring);
        Assert.Equal(1, f.Shooting.CurrentAmmoStackCount);
        // Five shots 0.1 s apart take about half a second and the reload 1 s, so 3 s covers the
        // whole period.
        f.Host.RunSeconds(3f);
        Assert.Equal(5, f.Shots);
        Assert.False(f.Shooting.IsFiring);
        Assert.Equal(0, f.Shooting.CurrentAmmoStackCount);
        Assert.Equal(5, f.Gun.CurrentBulletCount);
        Assert.False(f.Shooting.ReadyToActivate);
        // About 4 s have passed since activation, far less than the default 30 s cooldown, so
        // renewed contact must add no shots.
        f.Stand(1f);
        Assert.Equal(5, f.Shots);
    }

    sealed class SweepFixture : IDisposable
    {
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly UnitPlayer Player;
        public readonly UnitMonster Gunner;
        public readonly UnitMonsterFollowGunShooting Sweep;
        public readonly UnitLookAtTarget Look;
        public readonly Gun Gun;
        public readonly List<float> ShotAngles = new();

        public SweepFixture()
        {
            Player = TargetPlayer(new Vector3(0, 0, 10));
            var root = DormantMonster("sweeper", Vector3.Zero);
            root.AddComponent<UnitTargetFinder>();
            Look = root.AddComponent<UnitLookAtTarget>();
            Look.RotationSpeed = 360f;
            var arm = LevelFixtures.Child(root, "arm");
            // The arm is 1.5 above the ground, higher than the point aimed at (height 1 in the fan
            // test), which is why the gun has to pitch down.
            arm.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            var gunObj = LevelFixtures.Child(arm, "gun");
            var fire = LevelFixtures.Child(gunObj, "fire");
            Gun = gunObj.AddComponent<Gun>();
            Gun.FirePivot = fire.Transform;
            Gun.Settings = GunKind(cooldown: 0.05f, bullets: 100, reload: 0.5f);
            Sweep = root.AddComponent<UnitMonsterFollowGunShooting>();
            Sweep.Gun = Gun;
            Sweep.GunRotatePivot = arm.Transform;
            Sweep.PrepareRotateSpeed = 200f;
            Sweep.RotateSpeed = 60f;
            // The angle runs from the player's direction to the body's flattened forward: positive
            // while the body points right of the player, negative once it has passed to the left.
            Gun.OnFired += () => ShotAngles.Add(Vec.SignedAngle(Player.Transform.Position - Vector3.Zero, root.Transform.Forward.XZ(), Vec.Up));
            root.SetActive(true);
            Gunner = root.GetComponent<UnitMonster>()!;
            Gunner.Respawn();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Sweep_starts_on_one_side_of_the_target_and_crosses_to_the_other()
    {
        using var f = new SweepFixture();
        Assert.Same(f.Gunner.Owner, f.Gun.Owner);
        // 0.45 s falls just short of the 0.5 s reload, so the round already counts as firing while
        // no shot has left the gun.
        f.Host.RunSeconds(0.45f);
        Assert.True(f.Sweep.IsFiring);
        Assert.Empty(f.ShotAngles); // reloading first
        f.Host.RunSeconds(3f);
        Assert.True(f.ShotAngles.Count > 10);
        // The fan begins 50 degrees to one side; the range leaves 6 degrees either way for the
        // turn made between frames.
        Assert.InRange(f.ShotAngles[0], 44f, 56f);
        Assert.True(f.ShotAngles.Min() < -40f);
        // The gun pitches down at the target while the body yaws.
        Assert.True(f.Sweep.GunRotatePivot!.Forward.Y < 0f);
    }

    [Fact]
    public void Target_death_ends_the_sweep_at_once()
    {
        using var f = new SweepFixture();
        // Waiting for the first shot puts the death in the middle of a sweep, not in the opening
        // reload.
        f.Host.Until("a shot fired", () => f.ShotAngles.Count > 0, 3f);
        f.Host.RunSeconds(0.2f);
        int shots = f.ShotAngles.Count;
        f.Player.Death();
        f.Host.RunFrames(3);
        Assert.True(f.Look.IsFollowingUnitTarget);
        // One more shot is tolerated around the moment of death; a sweep that went on would add
        // more during the later 2 s.
        Assert.InRange(f.ShotAngles.Count - shots, 0, 1);
        // With no target the next round reloads and waits.
        f.Host.RunSeconds(2f);
        // IsFiring describes a round in progress, not shots: it holds here while the gunner waits
        // without a target, and drops only when the gunner itself dies.
        Assert.True(f.Sweep.IsFiring);
        Assert.InRange(f.ShotAngles.Count - shots, 0, 1);

        f.Gunner.Death();
        Assert.False(f.Sweep.IsFiring);
    }

    [Fact]
    public void Fan_sides_are_the_target_direction_turned_both_ways_about_the_vertical()
    {
        using var f = new SweepFixture();
        f.Host.Frame();
        f.Sweep.CalcDirections(Vector3.Zero, out var start, out var finish);
        var toTarget = new Vector3(0, 1, 10);
        Assert.Equal(50f, Vec.SignedAngle(toTarget.XZ(), start.XZ(), Vec.Up), 2);
        Assert.Equal(-50f, Vec.SignedAngle(toTarget.XZ(), finish.XZ(), Vec.Up), 2);
        // Turning about the vertical keeps the length, here the square root of 101, about 10.05.
        // The start side ends near X 7.66, Z 6.43.
        Assert.Equal(toTarget.Length(), start.Length(), 3);
        Assert.True(start.X > 0, "+50 degrees about the vertical turns to the right");
    }
}
