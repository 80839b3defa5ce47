/*
 * Loads the two showcase scenes after registering the combat content they need, lets them run for
 * eight seconds and checks that the fighters reach and hurt the dummy. The dummy is found through
 * the signal bus, where it stands as the player, and its damage is summed from the health
 * observer's event.
 */
using Content.Combat;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>The combat and crowd scenes to look at: their fighters come alive once the scene is built and fight the dummy.</summary>
public sealed class CombatShowcaseTests
{
    [Fact]
    public void Fighters_chase_and_hurt_the_walking_dummy()
    {
        using var host = EngineHost.CreateHeadless();
        CombatContent.Register(host);
        host.Scenes.LoadSceneNow(CombatShowcase.SceneName);
        var dummy = SignalBus.Player.Value!;
        int damage = 0;
        // Subscribed before the host runs, so damage from the first frame on is counted.
        dummy.GetObserver<UnitHealth>()!.OnDamageTaken += d => damage += d;
        host.RunSeconds(8f);
        var runners = host.FindObjectsOfType<UnitMonsterChaseMovement>();
        Assert.NotEmpty(runners);
        // The dummy walks, so a runner may be caught either chasing or already in reach; only one
        // standing idle fails.
        Assert.All(runners, r => Assert.True(r.IsMoving || r.ReachTarget, r.Name));
        Assert.True(damage > 0);
        // Single also requires that the scene holds exactly one such gunner.
        Assert.True(host.FindObjectsOfType<UnitMonsterFollowGunShooting>().Single().IsFiring);
        Assert.DoesNotContain(host.Log.Captured, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_crowd_scene_rush_stands_round_the_dummy_and_strikes_it()
    {
        using var host = EngineHost.CreateHeadless();
        CombatContent.Register(host);
        host.Scenes.LoadSceneNow(CombatShowcase.CrowdSceneName);
        var dummy = SignalBus.Player.Value!;
        int damage = 0;
        dummy.GetObserver<UnitHealth>()!.OnDamageTaken += d => damage += d;
        host.RunSeconds(8f);
        var runners = host.FindObjectsOfType<UnitMonsterChaseMovement>();
        Assert.Equal(20, runners.Count());
        // Checks every runner, so one stuck behind the crowd fails the test, with its name and
        // distance in the message.
        Assert.All(runners, r => Assert.True(r.DistanceToTarget <= 3.5f, $"{r.Name} stands {r.DistanceToTarget:0.00} away"));
        Assert.True(damage > 0);
        Assert.DoesNotContain(host.Log.Captured, l => l.Level >= LogLevel.Warning);
    }
}
