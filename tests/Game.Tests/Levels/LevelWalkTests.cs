/*
 * Boots the game headless, picks a level by name and plays it through to its result. The test
 * first brings the state machine to the start screen of the right scene, because LevelWalk.Play
 * takes the active scene as its level and raises the ready signal at once. Play then calls back
 * into the two lambdas around each clear; they share the gun observer, which the first stores and
 * the second reads.
 */
using Content;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;

namespace Game.Tests;

/// <summary>A real level walked as a person with the debug keys would: drags run the player, W clears a stage.</summary>
public class LevelWalkTests
{
    [Theory]
    [InlineData("Level01")]
    [InlineData("Level02")]
    public void A_real_level_is_walked_by_drags_and_the_clear_key_to_a_win(string levelName)
    {
        using var host = EngineHost.CreateHeadless();
        GameBoot.Register(host);
        var bundle = LevelListLoader.Load(GameBoot.LevelListPath);
        // FindIndex gives -1 for a missing name. This is checked before SetLevel, which clamps -1
        // to 0 and would quietly walk the first level instead.
        int index = bundle.Levels.FindIndex(l => l.SceneName == levelName);
        Assert.True(index >= 0, $"{levelName} is not in the level list");
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        FindObject<LevelManager>(host).SetLevel(index);
        var machine = FindObject<AppStateMachine>(host);
        // the flow may begin at the first level: go round once to the chosen one
        SignalBus.CurrentLevel.Value = null!;
        host.Until("the level-start screen", () => machine.CurrentState is LevelStartState, 5f);
        if (host.Scenes.ActiveScene.Name != levelName)
        {
            machine.SetState<LevelLoadState>();
            host.Until("the level-start screen of the level to walk", () => machine.CurrentState is LevelStartState && host.Scenes.ActiveScene.Name == levelName, 5f);
        }

        // Listening starts before the walk, and each finish adds an entry, so the comparison with
        // a single true also catches a second finish.
        var finishes = new List<bool>();
        SignalBus.LevelSceneFinish.AddListener(() => finishes.Add(SignalBus.LevelSucceed.Value));
        UnitPlayerManualGunShooting? manual = null;
        LevelWalk.Play(host,
            inFight: (stage, centre) =>
            {
                if (stage is not DefenceRaidStage) return;
                // held by hand: a fresh drag fires and aims
                var finger = host.ScriptedInput;
                manual = SignalBus.Player.Value!.GetObserver<UnitPlayerManualGunShooting>();
                // The finger is still down from the run. A frame between release and press lets
                // the game see them as two events.
                finger.PointerUp();
                host.Frame();
                finger.PointerDown(centre);
                host.Frame();
                finger.PointerMove(centre + new Vector2(40f, 10f));
                host.RunFrames(10);
                Assert.True(manual!.IsFiring, "a drag in the defence fight fires by hand");
            },
            cleared: (stage, centre, side) =>
            {
                if (stage is not DefenceRaidStage) return;
                host.RunFrames(2);
                Assert.False(manual!.IsFiring, "the last monster's death stops the hand-held fire");
                // Puts back the running drag that the aiming drag of (40, 10) replaced, so the
                // runner can reach the checkpoint Play waits for.
                host.ScriptedInput.PointerMove(centre + new Vector2(side * 160f, 0f));
            });

        host.Until("the level finished", () => finishes.Count > 0, 5f);
        Assert.Equal(new[] { true }, finishes);
        Assert.True(SignalBus.Player.Value!.IsAlive);
        Assert.DoesNotContain(host.Log.Captured, e => e.Level == LogLevel.Error);
    }

    static T FindObject<T>(EngineHost host) where T : class => host.FindObjectsOfType<T>().Single();
}
