using Content;
using Content.Bot;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;

namespace Game.Tests;

/// <summary>
/// The booted game as the App plays it, headless, with the bot's finger on the screen. With
/// <c>bossStandIn</c>, "monsters/boss" is a plain stand-in instead of the game's boss: a big body that takes bullets
/// and never strikes back.
/// </summary>
public sealed class BotGame : IDisposable
{
    public readonly EngineHost Host;
    public readonly AutoPlayer Bot;
    public readonly PlayRecorder Recorder;

    public const string BossName = "monsters/boss";

    /// <summary>Whether the boss is this fixture's stand-in.</summary>
    public readonly bool BossStandIn;

    public BotGame(bool bossStandIn = false)
    {
        Host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        GameBoot.Register(Host);
        BossStandIn = bossStandIn;
        if (BossStandIn) Host.Templates.Add(new Template<UnitBoss>(BossName, BuildBossStandIn));
        GameBoot.RegisterLevelScenes(Host);
        Host.Scenes.LoadSceneNow(GameBoot.StartScene);
        Recorder = new PlayRecorder();
        Bot = AutoPlayer.Attach(Host);
    }

    public AppStateMachine Machine => Host.FindObjectsOfType<AppStateMachine>().Single();
    public RaidStagesPlayer? Stages => SignalBus.RaidScene.Value?.RaidStages;

    /// <summary>Every log line of warning level or above, as text.</summary>
    public string[] Problems => Host.Log.Captured.Where(l => l.Level >= LogLevel.Warning).Select(l => l.ToString()).ToArray();

    static UnitBoss BuildBossStandIn()
    {
        var root = new SceneObject("boss (stand-in)") { Layer = Content.Combat.CombatContent.MonstersLayer };
        var unit = root.AddComponent<UnitBoss>();
        unit.Owner.Team = Team.Monsters;
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var body = new SceneObject("body") { Layer = Content.Combat.CombatContent.MonstersLayer };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 1f;
        capsule.Height = 3f;
        body.AddComponent<UnitBulletTrigger>().Unit = unit;
        root.AddComponent<UnitBossHealth>().MaxHealth = 300;
        root.AddComponent<UnitTargetable>();
        return unit;
    }

    public void Dispose()
    {
        Recorder.Dispose();
        Host.Dispose();
    }
}
