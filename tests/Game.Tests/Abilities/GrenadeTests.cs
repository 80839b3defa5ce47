/*
 * Checks grenade throwing from the call to Throw through the wind-up, the release and the hit,
 * along with a few rules for bullets and pickups. Most of the throw tests use an AbilityRig, whose
 * GrenadeShots list holds the game time of each release, so both the number and the timing of
 * shots can be checked. They first run 0.1 seconds, because the launcher starts on cooldown. The
 * last two tests build their own host, one to fly a bare bullet and one to let a pickup start the
 * throw.
 */
using Content.Abilities;
using Content.Characters;
using Content.Pickups;
using DorivIriver.Korvath;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>The grenade throw: the release after the clip's delay, the ballistic aim, no throw without a target, a throw during a throw.</summary>
public class GrenadeTests
{
    [Fact]
    public void The_grenade_leaves_after_the_throw_delay_along_the_flatter_arc_and_lands_on_the_target_part()
    {
        using var rig = new AbilityRig();
        var monster = AbilityRig.Monster(new Vector3(0f, 0f, 12f));
        var part = monster.GetComponentInChildren<UnitBulletTrigger>()!;
        rig.Host.RunSeconds(0.1f); // past the launcher's first cooldown
        var pivot = rig.GrenadeGun.FirePivot!;
        var kind = rig.GrenadeGun.CurrentBullet!.Data.PhysicsData;
        // Two means both a flat and a high arc reach the part. The first solution is kept and
        // later compared with the pivot's direction, so it is worked out from the positions before
        // the throw.
        Assert.Equal(2, BulletPhysics.CalculateDirectionForTarget(pivot.Position, kind.StartSpeed, part.Transform.Position, kind.Gravity, out var s0, out _));

        float start = Time.GameTime;
        rig.Throwing.Throw();
        Assert.True(rig.Throwing.WaitForThrow);
        Assert.Equal(1f, rig.Anim.ThrowLayerWeight);
        Assert.Equal(CharacterClips.ThrowDelay, rig.Anim.throwDelay);

        rig.Host.Until("a grenade thrown", () => rig.GrenadeShots.Count > 0, 2f);
        // A release can only happen on a frame, so it may come up to 1/60 second after the delay;
        // the extra 1e-3 absorbs float rounding.
        Assert.InRange(rig.GrenadeShots[0] - start, CharacterClips.ThrowDelay - 1e-3f, CharacterClips.ThrowDelay + 1f / 60f + 1e-3f);
        Assert.False(rig.Throwing.WaitForThrow);
        AssertClose(Vector3.Normalize(s0), pivot.Forward, 1e-3f);
        Assert.Equal(1f, rig.Anim.ThrowLayerWeight); // the rest of the clip still plays

        // The arc passes through the part: the grenade hits the monster.
        rig.Host.Until("the monster hurt by the grenade", () => monster.GetObserver<UnitHealth>()!.CurrentHealth < 100, 3f);
        Assert.Equal(70, monster.GetObserver<UnitHealth>()!.CurrentHealth);

        rig.Host.Until("the throw layer faded out", () => rig.Anim.ThrowLayerWeight == 0f, rig.Anim.ThrowDuration + 0.1f);
        // The layer's weight must hold for the full clip, counted from the call to Throw and not
        // from the release.
        Assert.True(Time.GameTime - start >= rig.Anim.ThrowDuration - 1e-3f);
        Assert.Single(rig.GrenadeShots);
    }

    [Fact]
    public void Out_of_ballistic_reach_the_grenade_still_leaves_along_the_guns_previous_direction()
    {
        // 15 units a second against a pull of 10 reach 22.5 units at most.
        using var rig = new AbilityRig();
        AbilityRig.Monster(new Vector3(0f, 0f, 35f));
        rig.Host.RunSeconds(0.1f); // past the launcher's first cooldown
        var pivot = rig.GrenadeGun.FirePivot!;
        // A deliberate turn away from the monster, which stands straight ahead, so an unchanged
        // pivot can be told apart from one that was aimed.
        var before = Quat.Euler(-20f, 30f, 0f);
        pivot.Rotation = before;
        rig.Throwing.Throw();
        rig.Host.Until("a grenade thrown", () => rig.GrenadeShots.Count > 0, 2f);
        // With no ballistic solution the pivot keeps its rotation and the shot is fired all the
        // same.
        AssertClose(Vector3.Transform(Vec.Forward, before), pivot.Forward, 1e-4f);
    }

    [Fact]
    public void With_no_target_a_throw_does_nothing()
    {
        using var rig = new AbilityRig();
        rig.Host.RunSeconds(0.1f); // past the launcher's first cooldown
        rig.Throwing.Throw();
        Assert.False(rig.Throwing.CanFire);
        Assert.False(rig.Throwing.WaitForThrow);
        Assert.Equal(0f, rig.Anim.ThrowLayerWeight);
        // Time passes so that a release wrongly left pending would show up in the list.
        rig.Host.RunSeconds(1f);
        Assert.Empty(rig.GrenadeShots);
    }

    [Fact]
    public void A_second_throw_during_the_wind_up_releases_the_first_grenade_at_once_and_winds_up_again()
    {
        using var rig = new AbilityRig();
        AbilityRig.Monster(new Vector3(0f, 0f, 12f));
        rig.Host.RunSeconds(0.1f); // past the launcher's first cooldown
        rig.Throwing.Throw();
        rig.Host.RunSeconds(0.1f);
        Assert.Empty(rig.GrenadeShots);
        float second = Time.GameTime;
        rig.Throwing.Throw();
        // No frame runs between the second Throw and this check, so the first grenade is released
        // inside that call and not by a later update.
        Assert.Single(rig.GrenadeShots);
        Assert.Equal(second, rig.GrenadeShots[0], 4);
        Assert.True(rig.Throwing.WaitForThrow);
        Assert.Equal(1f, rig.Anim.ThrowLayerWeight);
        rig.Host.Until("a second grenade thrown", () => rig.GrenadeShots.Count > 1, 2f);
        // The new wind-up is timed from the second call, not from what was left of the first.
        Assert.InRange(rig.GrenadeShots[1] - second, CharacterClips.ThrowDelay - 1e-3f, CharacterClips.ThrowDelay + 1f / 60f + 1e-3f);
        // Leaves time for a stray third release: two throws must give exactly two shots.
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(2, rig.GrenadeShots.Count);
        Assert.False(rig.Throwing.WaitForThrow);
    }

    [Fact]
    public void The_grenade_gun_fires_for_the_players_side()
    {
        using var rig = new AbilityRig();
        Assert.Same(rig.Player.Owner, rig.GrenadeGun.Owner);
    }

    [Fact]
    public void Bullets_fly_through_triggers_that_take_no_hits()
    {
        using var host = EngineHost.CreateHeadless();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0f, 0f, 3f);
        var box = zone.AddComponent<Engine.Physics.BoxCollider>();
        // One unit deep around z = 3, so the zone ends at 3.5 and a bullet beyond z = 4 has passed
        // right through it.
        box.Size = new Vector3(4f, 4f, 1f);
        box.IsTrigger = true;
        var kind = BulletKind(10f, 0f);
        // With splash on, a bullet that took the zone for a hit would burst there instead of
        // flying on.
        kind.Data.Splash = true;
        kind.Data.SplashRadius = 1f;
        var bullet = kind.Prefab!.Instantiate(Vector3.Zero, Quaternion.Identity);
        bullet.Launch(kind.Data);
        host.RunSeconds(0.6f); // well past the zone
        Assert.True(bullet.IsMovingByPath);
        Assert.True(bullet.Transform.Position.Z > 4f);
    }

    [Fact]
    public void A_grenade_pickup_throws_the_launchers_grenade_which_bursts_on_the_target_and_spares_the_thrower()
    {
        using var host = EngineHost.CreateHeadless();
        var player = AbilityRig.EquippedPlayer();
        var monster = AbilityRig.Monster(new Vector3(1f, 0f, 12f), health: 100);
        host.RunSeconds(0.5f);

        // Placed at the origin to be collected without moving the player. Nothing here calls
        // Throw: the pickup itself starts the wind-up, which is why WaitForThrow is already true
        // once it is flying.
        var pickup = PickupPlacement.Place(new SceneObject("stage").Transform, new PickupEntry(PickupContent.GrenadeName, Vector3.Zero)).Pickups[0];
        host.Until("the grenade pickup flying to the player", () => pickup.IsPickuping, 1f);
        var throwing = player.GetObserver<UnitPlayerGrenadeThrowing>()!;
        Assert.True(throwing.WaitForThrow);
        Assert.Same(AbilityContent.Grenade, throwing.GrenadeGun!.CurrentBullet);
        var monsterHealth = monster.GetObserver<UnitHealth>()!;
        host.Until("the monster hurt by the grenade", () => monsterHealth.CurrentHealth < 100, 4f);
        Assert.Equal(100 - AbilityContent.Grenade.Data.Damage, monsterHealth.CurrentHealth);
        // The thrower must still be at full health after the burst that hurt the monster.
        Assert.Equal(player.GetObserver<UnitHealth>()!.MaxHealth, player.GetObserver<UnitHealth>()!.CurrentHealth);
        Assert.NotEmpty(host.FindObjectsOfType<ParticleEffect>()); // the blast
    }
}
