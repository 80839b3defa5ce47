/*
 * Runs the showcase scene headless for eight seconds and judges from its state and its log that
 * the fighting really takes place.
 */
using Content.Combat;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>The combat scene to look at: its fighters come alive once the scene is built and fight the dummy.</summary>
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
        // The damage is summed from the dummy's own health event, so the handler has to be
        // attached before the run.
        dummy.GetObserver<UnitHealth>()!.OnDamageTaken += d => damage += d;
        host.RunSeconds(8f);
        var runners = host.FindObjectsOfType<UnitMonsterChaseMovement>();
        Assert.NotEmpty(runners);
        // A runner that stands still passes only if it reports having reached its target.
        Assert.All(runners, r => Assert.True(r.IsMoving || r.ReachTarget, r.Name));
        Assert.True(damage > 0);
        Assert.True(host.FindObjectsOfType<UnitMonsterFollowGunShooting>().Single().IsFiring);
        Assert.DoesNotContain(host.Log.Captured, l => l.Level >= LogLevel.Warning);
    }
}
