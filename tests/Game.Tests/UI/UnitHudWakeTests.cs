/*
 * Plays a bot-driven fight and checks that monsters' HUD bars survive the wake unchanged. Before
 * the wait it stores the hidden bars of each sleeping monster in a dictionary; after the current
 * stage reports awake, it compares them with the bars the spawner holds now. Only units that came
 * alive in between are compared.
 */
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>A stage full of monsters wakes without building their bars: they were built with the level and waited hidden.</summary>
public class UnitHudWakeTests
{
    [Fact]
    public void Waking_the_road_horde_shows_the_bars_built_with_the_level()
    {
        using var fight = new BotFight("Level09", 2);
        // every monster still asleep, this stage's horde and the ones further on
        var built = new Dictionary<Unit, UnitHudBase[]>();
        foreach (var spawner in EngineObject.FindObjectsOfType<UnitHUDSpawner>())
        {
            if (spawner.Actor is not UnitMonster unit || unit.IsAlive || !unit.SceneObject.ActiveInHierarchy) continue;
            // Copied to an array so the later comparison has a fixed list of instances, even if
            // the spawner's own collection changes.
            var huds = spawner.SpawnedHuds.ToArray();
            Assert.True(huds.Length > 0, $"{unit.Name} has no bars before the wake");
            Assert.All(huds, h => Assert.False(h.SceneObject.ActiveSelf, $"{h.Name} shows over {unit.Name} before the wake"));
            built[unit] = huds;
        }

        fight.Host.Until("the stage awake", () => SignalBus.CurrentStage.Value is { IsAwake: true }, 60f, () => $"bot: {fight.Bot.Activity}");
        int woken = 0;
        foreach (var (unit, huds) in built)
        {
            // Monsters of stages further on are still asleep here.
            if (!unit.IsAlive) continue;
            woken++;
            var now = unit.GetComponent<UnitHUDSpawner>()!.SpawnedHuds;
            Assert.Equal(huds, now);
            Assert.All(now, h =>
            {
                Assert.True(h.SceneObject.ActiveSelf, $"{h.Name} stays hidden over the woken {unit.Name}");
                Assert.Same(unit, h.BindedUnit);
            });
        }
        // Without this floor the loop would pass even if no monster had woken.
        Assert.True(woken >= 20, $"only {woken} monsters woke with the stage");
    }
}
