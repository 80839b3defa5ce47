using Content;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// A shipped level started at a stage by itself (as --scene NAME --stage N boots it) shows the interface the start
/// scene's flow builds for a player: the same canvas, frames and in-level panels, live, and no second joystick.
/// </summary>
public class LevelAloneHudTests
{
    static EngineHost NewHost()
    {
        var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, Seed = 1 });
        GameBoot.CreateServices(host, null, windowed: false, adsAllowed: false);
        GameBoot.Register(host);
        return host;
    }

    /// <summary>The first level through the start scene, its START pressed, played a second with no finger down.</summary>
    static EngineHost ThroughTheFlow()
    {
        var host = NewHost();
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        host.Until("the first level waiting for START", () => host.FindObjectsOfType<AppStateMachine>().Single().CurrentState is LevelStartState, 10f);
        SignalBus.PlayerReadyRequest.Raise();
        host.RunSeconds(1f);
        return host;
    }

    /// <summary>The level loaded alone at the stage, then given what the start scene would lend it, played a second.</summary>
    static EngineHost Alone(string level, int stage)
    {
        var host = NewHost();
        SignalBus.CurrentStageIndex.Value = stage - 1;
        host.Scenes.LoadSceneNow(level);
        GameBoot.LendStartPieces(host);
        host.RunSeconds(1f);
        return host;
    }

    static Canvas GameCanvas(EngineHost host) => host.FindObjectsOfType<Canvas>().Single(c => c.SceneObject.Name == "Game UI");

    /// <summary>
    /// Each object under the root as its path and its components, or only those switched on. The stage marks a stage
    /// list fills each time its frame shows are left out: the flow has shown the level-start card, a level alone has not.
    /// </summary>
    static List<string> Tree(Transform root, bool activeOnly)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            if (activeOnly && !t.SceneObject.ActiveInHierarchy) return;
            if (t.SceneObject.GetComponent<UIStageItem>() != null) return;
            var kinds = t.SceneObject.GetComponents<Component>().Select(c => c.GetType().Name);
            lines.Add(path + " [" + string.Join(",", kinds) + "]");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).SceneObject.Name);
        }
        Walk(root, root.SceneObject.Name);
        return lines;
    }

    static string[] ShownFrames => FrameUIManager.SpawnedFrames.Where(f => f.Exists() && f.IsShown && !f.IsHiding).Select(f => f.GetType().Name).ToArray();

    [Fact]
    public void A_level_started_alone_has_the_interface_and_the_live_panels_the_flow_shows_a_player()
    {
        List<string> flowTree, flowLit;
        using (var host = ThroughTheFlow())
        {
            Assert.Equal(new[] { nameof(UILevelFrame) }, ShownFrames);
            flowTree = Tree(GameCanvas(host).Transform, activeOnly: false);
            flowLit = Tree(FrameUIManager.SpawnedFrames.OfType<UILevelFrame>().Single().Transform, activeOnly: true);
        }

        using (var host = Alone("Level01", 1))
        {
            Assert.Equal(new[] { nameof(UILevelFrame) }, ShownFrames);
            Assert.Equal(flowTree, Tree(GameCanvas(host).Transform, activeOnly: false));
            // the same panels are up on the same stage: health, stage counter and whatever the level's start shows
            var frame = FrameUIManager.SpawnedFrames.OfType<UILevelFrame>().Single();
            Assert.Equal(flowLit, Tree(frame.Transform, activeOnly: true));
            Assert.Contains(flowLit, l => l.Contains("/Player health [") && l.Contains(nameof(UIPlayerHealthBar)));
            Assert.Equal(1f, CanvasGroup.Effective(frame.SceneObject).alpha);
            // one joystick picture, the interface's, and one camera
            Assert.Single(host.FindObjectsOfType<UIVirtialJoystickVisualizer>());
            Assert.Single(host.FindObjectsOfType<Engine.Rendering.Camera>());
            Assert.Empty(host.FindObjectsOfType<UICheatMenu>());
        }
    }

    [Fact]
    public void The_panels_of_a_level_started_alone_follow_the_fight_and_no_card_stops_it_between_stages()
    {
        using var fight = new BotFight("Level05", 2);
        var host = fight.Host;
        host.RunSeconds(1f);
        var frame = FrameUIManager.SpawnedFrames.OfType<UILevelFrame>().Single();
        Assert.Equal(new[] { nameof(UILevelFrame) }, ShownFrames);
        var counter = frame.GetComponentInChildren<UIStageCounter>()!;
        Assert.Equal("STAGE 2", counter.text!.Value);

        var bar = frame.GetComponentInChildren<UIPlayerHealthBar>()!.Bar!;
        var health = SignalBus.Player.Value!.GetObserver<UnitHealth>()!;
        health.SetHealth(health.MaxHealth / 2);
        host.RunSeconds(1f);
        Assert.InRange(bar.Progress, 0.45f, 0.55f);

        // the level runs its stages back to back by itself: the bot runs on into the arena under the same frame
        host.Until("the bot in the arena", () => SignalBus.CurrentStage.Value is ArenaRaidStage { IsActive: true }, 120f,
            () => $"stage {SignalBus.CurrentStageIndex.Value + 1}, frames shown: {string.Join(", ", ShownFrames)}");
        host.RunSeconds(1f);
        Assert.Equal(new[] { nameof(UILevelFrame) }, ShownFrames);
        Assert.Equal("STAGE 3", counter.text!.Value);
        Assert.Equal(1f, CanvasGroup.Effective(frame.SceneObject).alpha);
        Assert.True(frame.GetComponentInChildren<UIBossHealthBar>()!.IsShown);
    }
}
