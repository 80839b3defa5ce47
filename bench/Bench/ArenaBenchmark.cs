using System.Diagnostics;
using Content;
using Content.Levels;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Bench;

/// <summary>
/// The heaviest arena of the last level in the level list, built from its file with the real templates: the boss and
/// its escort fight a player that circles the ring and fires. Simulation only, no drawing. The baseline is the same
/// scene with the stage's units switched off, the player circling alone.
/// </summary>
public sealed class ArenaBenchmark : IBenchmark
{
    public string Name => "arena";
    public string Description => "the last level's heaviest arena: boss and escort against a circling, firing player vs the same scene without its units (target < 3 ms, no allocation)";

    const double LimitMs = 3.0;
    // long windows: recycled trees are built only until the fight has seen its busiest moment
    const int WarmFrames = 9000, PerRound = 120, Rounds = 7, AllocFrames = 3000;

    sealed class Fight : IDisposable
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

        public Fight(string level, int stageIndex, bool withUnits)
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

        public void Dispose() => Host.Dispose();
    }

    public void Run()
    {
        var bundle = LevelListLoader.Load(GameBoot.LevelListPath);
        if (bundle.Levels.Count == 0) throw new InvalidOperationException($"no levels in {GameBoot.LevelListPath}");
        string level = bundle.Levels[^1].SceneName;
        var file = LevelFileReader.Load(Path.Combine(LevelScenes.LevelsDirectory, level + ".json"));
        var arena = file.Stages.Where(s => s.Kind == StageKind.Arena).OrderByDescending(s => s.Units.Count).FirstOrDefault()
            ?? throw new InvalidOperationException($"{file.Path}: no arena stage");
        Console.WriteLine($"level {level} ({bundle.Levels.Count} in the list), stage {arena.Index} \"{arena.Name}\": {string.Join(", ", arena.Units.Select(u => u.Template))}");

        // Two level hosts cannot live side by side (the signal bus is process-wide): one scene after the other.
        var bare = Measure(level, arena.Index, withUnits: false);
        var fight = Measure(level, arena.Index, withUnits: true);

        Console.WriteLine($"arena without its units     {bare.Ms,8:F3} ms/frame   (baseline, median of {Rounds} rounds of {PerRound})");
        Console.WriteLine($"arena fight                 {fight.Ms,8:F3} ms/frame   (limit {LimitMs:F1}) {(fight.Ms <= LimitMs ? "ok" : "TOO SLOW")}, {fight.Living} units fighting");
        Console.WriteLine($"ratio                       {fight.Ms / bare.Ms,8:F2}");
        Console.WriteLine($"allocated, baseline         {bare.Bytes,8:F0} B/frame over {AllocFrames} frames, {bare.ShotsPerFrame:F2} shots a frame");
        Console.WriteLine($"allocated, fight            {fight.Bytes,8:F0} B/frame over {AllocFrames} frames, {fight.ShotsPerFrame:F2} shots a frame {(fight.Bytes < 1 ? "ok" : "ALLOCATES")}");
        Console.WriteLine($"fight, guns firing empty    {fight.QuietBytes,8:F0} B/frame {(fight.QuietBytes < 1 ? "ok" : "ALLOCATES")}");
    }

    sealed record Figures(double Ms, double Bytes, double ShotsPerFrame, double QuietBytes, int Living);

    static Figures Measure(string level, int stage, bool withUnits)
    {
        using var fight = new Fight(level, stage, withUnits);
        for (int i = 0; i < WarmFrames; i++) fight.Frame();
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < PerRound; i++) fight.Frame();
            times.Add(sw.Elapsed.TotalMilliseconds / PerRound);
        }
        times.Sort();
        int shots = fight.Shots;
        double bytes = Allocated(fight);
        double shotsPerFrame = (fight.Shots - shots) / (double)AllocFrames;
        // The bullets in flight land or expire, then nothing new is built.
        fight.StopLaunches();
        for (int i = 0; i < 300; i++) fight.Frame();
        double quiet = Allocated(fight);
        return new Figures(times[Rounds / 2], bytes, shotsPerFrame, quiet, fight.LivingUnits);
    }

    static double Allocated(Fight fight)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocFrames; i++) fight.Frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)AllocFrames;
    }
}
