using Content;
using Content.Levels;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Scenes;

/// <summary>
/// The heaviest arena of the last level in the level list, built from its file with the real templates, shared by the
/// arena benchmark and its allocation test: the boss and its escort fight a player that circles the ring and fires, and
/// nobody is let die. Without its units, the player circles alone (the benchmark's baseline). Simulation only, no
/// drawing. It owns the host; only one lives at a time (the signal bus is process-wide).
/// </summary>
public sealed class ArenaFight : IDisposable
{
    public readonly EngineHost Host;
    public readonly RaidStage Stage;
    readonly UnitPlayer player;
    readonly UnitPlayerMovement movement;
    readonly UnitHealth? playerHealth;
    readonly List<UnitHealth> keepAlive = new();
    readonly List<FireableBossPart> parts = new();
    readonly List<Gun> guns = new();
    public int Heals, Shots;
    float heading = 1f;

    public ArenaFight(string level, int stageIndex, bool withUnits)
    {
        Host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        GameBoot.Register(Host);
        // Straight into the arena: the stages before it are passed, the player stands on the road in.
        SignalBus.CurrentStageIndex.Value = stageIndex;
        Host.Scenes.LoadSceneNow(level);
        Host.Frame();
        Stage = SignalBus.RaidScene.Value!.RaidStages!.Stages[stageIndex];
        player = SignalBus.Player.Value!;
        movement = player.GetObserver<UnitPlayerMovement>()!;
        playerHealth = player.GetObserver<UnitHealth>();
        // Run in until the stage wakes; if the way in lies the other way, turn round.
        for (int i = 0; i < 60 * 15 && !Stage.IsAwake; i++) Frame();
        heading = -1f;
        for (int i = 0; i < 60 * 30 && !Stage.IsAwake; i++) Frame();
        heading = 1f;
        if (!Stage.IsAwake) throw new InvalidOperationException($"{level}: the player never woke {Stage.Name}");
        foreach (var u in Stage.Units)
        {
            if (!withUnits) { u.SceneObject.SetActive(false); continue; }
            if (u.GetObserver<UnitHealth>() is { EditableHealth: true } h) keepAlive.Add(h);
            parts.AddRange(u.SceneObject.GetComponentsInChildren<FireableBossPart>(true));
        }
        // Tough enough that no burst of hits (shots, a grenade, a strike) kills between two heals.
        foreach (var h in keepAlive.Append(playerHealth))
        {
            if (h == null) continue;
            h.MaxHealth = 1_000_000;
            h.SetMaxHealth();
        }
        foreach (var gun in Host.FindObjectsOfType<Gun>())
        {
            guns.Add(gun);
            gun.OnFired += () => Shots++;
        }
    }

    public int LivingUnits => Stage.Units.Count(u => u.Exists() && u.IsAlive && u.SceneObject.ActiveInHierarchy);

    /// <summary>From now on every gun fires empty: what is left is the cost of the rules themselves.</summary>
    public void StopLaunches()
    {
        foreach (var gun in guns) gun.CurrentBullet = null;
    }

    /// <summary>One frame: the player keeps running round the ring (it fires by itself); nobody is let die.</summary>
    public void Frame()
    {
        movement.Move(new Vector2(heading, 0f));
        // Everybody is healed before a second hit could kill, so the fight goes on for as long as it is measured.
        if (playerHealth != null && playerHealth.CurrentHealth < playerHealth.MaxHealth / 2) { playerHealth.SetMaxHealth(); Heals++; }
        for (int i = 0; i < keepAlive.Count; i++)
        {
            var h = keepAlive[i];
            if (h.CurrentHealth > 0 && h.CurrentHealth < h.MaxHealth / 2) { h.SetMaxHealth(); Heals++; }
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.CurrentHealth.Value > 0 && p.CurrentHealth.Value < p.MaxHealth / 2) { p.CurrentHealth.Value = p.MaxHealth; Heals++; }
        }
        Host.Frame();
    }

    /// <summary>The last level of the level list and its arena stage with the most units.</summary>
    public static (string Level, StageFile Arena) Heaviest()
    {
        var bundle = LevelListLoader.Load(GameBoot.LevelListPath);
        if (bundle.Levels.Count == 0) throw new InvalidOperationException($"no levels in {GameBoot.LevelListPath}");
        string level = bundle.Levels[^1].SceneName;
        var file = LevelFileReader.Load(Path.Combine(LevelScenes.LevelsDirectory, level + ".json"));
        var arena = file.Stages.Where(s => s.Kind == StageKind.Arena).OrderByDescending(s => s.Units.Count).FirstOrDefault()
            ?? throw new InvalidOperationException($"{file.Path}: no arena stage");
        return (level, arena);
    }

    public void Dispose() => Host.Dispose();
}
