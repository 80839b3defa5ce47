/*
 * Checks the thunder charge: what Activate changes, when the charge ends and that the earlier
 * state comes back. Three tests start from Armed, which provides a rig with a monster in front of
 * the player, and AssertDefaults describes the resting state they must return to. Length is
 * measured with Time.GameTime against the Duration of the settings. The last test goes through a
 * placed pickup and an equipped player instead, and compares with the AbilityContent values.
 */
using Content.Abilities;
using Content.Pickups;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>The thunder charge: its duration, run speed, gun and bullet speed, trail, a second charge, death.</summary>
public class ThunderTests
{
    static void AssertDefaults(AbilityRig rig)
    {
        Assert.False(rig.Thunder.IsActive);
        Assert.Equal(1f, rig.Anim.RunSpeed);
        // Same compares references: the rifle must get its own settings object back, not one with
        // equal values.
        Assert.Same(rig.RifleKind, rig.Rifle.Settings);
        Assert.Equal(1f, rig.Rifle.BulletSpeedMultiplier);
        Assert.False(rig.Shooting.CanFireInMoving);
        Assert.True(rig.Shooting.StopWhenOutOfAmmo);
    }

    /// <summary>
    /// The caller owns the returned rig and has to dispose it. Run speed is set to 1 so that a
    /// multiplier of 1.2 reads as exactly 1.2 during the charge.
    /// </summary>
    static AbilityRig Armed()
    {
        var rig = new AbilityRig();
        AbilityRig.Monster(new Vector3(0f, 0f, 10f));
        rig.Anim.RunSpeed = 1f;
        rig.Host.RunSeconds(0.3f);
        return rig;
    }

    [Fact]
    public void Thunder_runs_its_duration_with_its_run_speed_gun_and_trail_then_puts_everything_back()
    {
        using var rig = Armed();
        AssertDefaults(rig);
        // Pins the two settings that the numbers further down rest on.
        Assert.Equal(5f, rig.Thunder.Settings.Duration);
        Assert.Equal(1.2f, rig.Thunder.Settings.SpeedMultiplier);

        float start = Time.GameTime;
        rig.Thunder.Activate();
        // No frame runs after Activate, so the speed, gun, firing and trail changes below must all
        // happen within the call.
        Assert.True(rig.Thunder.IsActive);
        Assert.Equal(1.2f, rig.Anim.RunSpeed);
        Assert.Same(rig.ThunderGun, rig.Rifle.Settings);
        Assert.Equal(2f, rig.Rifle.BulletSpeedMultiplier);
        Assert.True(rig.Shooting.CanFireInMoving);
        Assert.False(rig.Shooting.StopWhenOutOfAmmo);
        Assert.True(rig.Shooting.IsFiring);
        var trail = rig.Thunder.Trail!;
        Assert.Same(rig.Thunder.Transform, trail.Transform.Parent);
        Assert.True(trail.Trails[0].Emitting);

        // Empty, the gun goes on firing: it does not stop when out of ammunition during thunder.
        rig.Rifle.CurrentBulletCount = 0;
        rig.Host.RunSeconds(0.5f);
        Assert.True(rig.Shooting.IsFiring);

        rig.Host.Until("the charge over", () => !rig.Thunder.IsActive, 6f);
        // The charge ends on the first frame at or after 5 seconds, so it may be one frame (1/60,
        // about 0.017) late. With 0.001 for rounding the window is 4.999 to about 5.018.
        Assert.InRange(Time.GameTime - start, 5f - 1e-3f, 5f + 1f / 60f + 1e-3f);
        AssertDefaults(rig);
        Assert.False(trail.Trails[0].Emitting);
    }

    [Fact]
    public void A_second_charge_while_active_neither_extends_nor_changes_it()
    {
        using var rig = Armed();
        float start = Time.GameTime;
        rig.Thunder.Activate();
        var trail = rig.Thunder.Trail;
        rig.Host.RunSeconds(2f);
        // Swaps in new settings two seconds into the charge, then activates again. A restart with
        // the old 5 seconds would end at 7 and miss the window below; one with the new 10 would
        // end at 12, past the wait limit.
        rig.Thunder.Settings = new UnitPlayerThunderSettings { Duration = 10f, SpeedMultiplier = 3f };
        rig.Thunder.Activate();
        Assert.Equal(1.2f, rig.Anim.RunSpeed);
        rig.Host.Until("the charge over", () => !rig.Thunder.IsActive, 6f);
        Assert.InRange(Time.GameTime - start, 5f - 1e-3f, 5f + 1f / 60f + 1e-3f);
        AssertDefaults(rig);

        // The next charge takes the new settings and keeps the same trail.
        start = Time.GameTime;
        rig.Thunder.Activate();
        Assert.Equal(3f, rig.Anim.RunSpeed);
        Assert.Same(trail, rig.Thunder.Trail);
        rig.Host.Until("the second charge over", () => !rig.Thunder.IsActive, 11f);
        Assert.InRange(Time.GameTime - start, 10f - 1e-3f, 10f + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void Death_and_deactivation_end_thunder_at_once_and_restore_the_gun_and_run_speed()
    {
        using var rig = Armed();
        rig.Thunder.Activate();
        rig.Host.RunSeconds(1f);
        rig.Thunder.Deactivate();
        // Read with no frame in between: Deactivate restores everything before it returns.
        AssertDefaults(rig);
        rig.Thunder.Deactivate(); // twice changes nothing
        AssertDefaults(rig);

        rig.Thunder.Activate();
        rig.Host.RunSeconds(1f);
        rig.Player.Death();
        AssertDefaults(rig);
        // About 4 seconds of the charge were left at death, so 5 more cover the moment when a
        // timer still running would have ended it.
        rig.Host.RunSeconds(5f);
        AssertDefaults(rig);
    }

    [Fact]
    public void A_thunder_pickup_gives_the_equipped_player_the_charge_its_gun_and_the_trail()
    {
        using var host = EngineHost.CreateHeadless();
        var player = AbilityRig.EquippedPlayer();
        var gun = player.GetObserver<UnitGunHandler>()!.Gun!;
        // Kept to check by reference at the end that the gun has its former settings again.
        var normal = gun.Settings;
        host.RunSeconds(0.2f);
        var pickup = PickupPlacement.Place(new SceneObject("stage").Transform, new PickupEntry(PickupContent.ThunderName, Vector3.Zero)).Pickups[0];
        host.Until("the thunder pickup flying to the player", () => pickup.IsPickuping, 1f);
        var thunder = player.GetObserver<UnitPlayerThunderAbility>()!;
        // The wait above stops as soon as the pickup starts its flight, so the charge must already
        // be active by then, not only on arrival.
        Assert.True(thunder.IsActive);
        Assert.Same(AbilityContent.Thunder, thunder.Settings);
        Assert.Same(AbilityContent.ThunderGun, gun.Settings);
        Assert.Equal(AbilityContent.ThunderBulletSpeed, gun.BulletSpeedMultiplier);
        var trail = thunder.Trail!.Trails.Single();
        Assert.Equal(player.Transform.Position.Y + 1f, trail.Transform.Position.Y, 3); // at the waist
        Assert.True(trail.Emitting);
        // The limit follows the configured Duration, with half a second to spare, so a changed
        // duration needs no edit here.
        host.Until("the charge over", () => !thunder.IsActive, AbilityContent.Thunder.Duration + 0.5f);
        Assert.False(trail.Emitting);
        Assert.Same(normal, gun.Settings);
    }
}
