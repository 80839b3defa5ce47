using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// Drives one attempt at the level: places the player at the stage the attempt starts at, runs the stages
/// one after another with a pause and a heal between them, and finishes the attempt won (after the last
/// stage) or lost (at the player's death).
/// </summary>
public class RaidSceneLogic : Behaviour
{
    /// <summary>Begin before the first frame and run the stages back to back by itself; the level-load state turns it off.</summary>
    public static bool AutoBegin { get; set; } = true;

    static RaidSceneLogic() => StaticReset.Register(() => AutoBegin = true);

    public bool HasBegan { get; private set; }

    RaidStagesPlayer? raidStages => SignalBus.RaidScene.Value?.RaidStages;

    UnitPlayer? player => SignalBus.Player.Value;

    // made with the logic: each stage cleared hooks it in the middle of a run, and unhooks it
    readonly Action onPlayerReadyForNextStage;

    public RaidSceneLogic() => onPlayerReadyForNextStage = OnPlayerReadyForNextStage;

    protected override void Awake() => SignalBus.RaidSceneLogic.Value = this;

    protected override void Start()
    {
        var stages = raidStages;
        if (stages != null && stages.Stages.Count > 0)
        {
            // A lost attempt comes back at the stage where the player fell; an index from another level is clamped.
            int index = Math.Clamp(SignalBus.CurrentStageIndex.Value, 0, stages.Stages.Count - 1);
            TeleportToStart(stages.Stages[index]);
            // The way behind the player is closed.
            for (int i = 0; i < index; i++) stages.Stages[i].PassImmidietly();
        }
        if (AutoBegin) Begin();
    }

    public void Begin()
    {
        // A second Begin would listen twice and finish twice.
        if (HasBegan) return;
        HasBegan = true;
        SignalBus.AllowPlayerInput.Value = true;

        var stages = raidStages;
        stages?.ActivateStage(SignalBus.CurrentStageIndex.Value);
        SignalBus.StageFinish.AddListener(OnStageFinish);
        if (stages?.CurrentStage != null) TeleportToStart(stages.CurrentStage);

        var unit = player;
        if (unit.Exists())
        {
            if (!unit!.IsCreated) unit.Create();
            unit.Respawn();
        }
        SignalBus.PlayerDead.AddListener(OnPlayerDead);
        SignalBus.LevelSceneStart.Raise();
    }

    void OnPlayerDead()
    {
        SignalBus.LevelSucceed.Value = false;
        Finish();
    }

    void OnStageFinish(RaidStage stage)
    {
        StopPlayer();
        SignalBus.AllowPlayerInput.Value = false;
        if (raidStages == null || raidStages.IsLastStage)
        {
            SignalBus.LevelSucceed.Value = true;
            Finish();
            return;
        }
        SignalBus.PlayerReadyRequest.AddListener(onPlayerReadyForNextStage);
        StopPlayer();
        player?.GetObserver<UnitHealth>()?.SetMaxHealth();
        if (AutoBegin) SignalBus.PlayerReadyRequest.Raise();
    }

    void OnPlayerReadyForNextStage()
    {
        SignalBus.PlayerReadyRequest.RemoveListener(onPlayerReadyForNextStage);
        SignalBus.AllowPlayerInput.Value = true;
        raidStages?.ActivateNextStage();
    }

    public void Finish()
    {
        // Only a begun attempt finishes, and only once: a second finish would move the states on twice.
        if (!HasBegan) return;
        HasBegan = false;
        SignalBus.PlayerDead.RemoveListener(OnPlayerDead);
        SignalBus.StageFinish.RemoveListener(OnStageFinish);
        SignalBus.PlayerReadyRequest.RemoveListener(onPlayerReadyForNextStage);
        SignalBus.LevelSceneFinish.Raise();
    }

    protected override void Update()
    {
        if (!HasBegan) return;
        if (Input.GetKeyDown(Key.W)) KillStageMonsters();
        if (Input.GetKeyDown(Key.L)) Kill(player);
        if (Input.GetKeyDown(Key.T)) TeleportToNextStage();
    }

    void KillStageMonsters()
    {
        var stage = raidStages?.CurrentStage;
        if (stage == null) return;
        // A copy: each death may run the stage's completion, which changes what is alive.
        foreach (var unit in stage.Units.ToArray())
            if (unit.Exists() && unit.IsAlive && unit.Owner.Team == Team.Monsters) Kill(unit);
    }

    static void Kill(Unit? unit)
    {
        if (!unit.Exists() || !unit!.IsAlive) return;
        var health = unit.GetObserver<UnitHealth>();
        if (health != null) health.SetHealth(0);
        else unit.Death();
    }

    void TeleportToNextStage()
    {
        var stages = raidStages;
        if (stages == null || stages.IsLastStage) return;
        TeleportToStart(stages.Stages[stages.CurrentStageIndex + 1]);
    }

    void TeleportToStart(RaidStage stage)
    {
        var unit = player;
        if (!unit.Exists() || stage.StartSpawn == null) return;
        var position = stage.StartSpawn.GetSpawnPoint(out var rotation);
        var movement = unit!.GetObserver<UnitPlayerMovement>();
        if (movement != null) movement.Teleport(position, rotation);
        else
        {
            unit.Transform.Position = position;
            unit.Transform.Rotation = rotation;
        }
    }

    void StopPlayer() => player?.GetObserver<UnitPlayerMovement>()?.Stop();

    protected override void OnDestroy()
    {
        SignalBus.PlayerDead.RemoveListener(OnPlayerDead);
        SignalBus.StageFinish.RemoveListener(OnStageFinish);
        SignalBus.PlayerReadyRequest.RemoveListener(onPlayerReadyForNextStage);
    }
}
