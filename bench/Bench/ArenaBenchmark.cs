using System.Diagnostics;
using Content;
using Scenes;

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

    public void Run()
    {
        var (level, arena) = ArenaFight.Heaviest();
        int levels = LevelListLoader.Load(GameBoot.LevelListPath).Levels.Count;
        Console.WriteLine($"level {level} ({levels} in the list), stage {arena.Index} \"{arena.Name}\": {string.Join(", ", arena.Units.Select(u => u.Template))}");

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
        using var fight = new ArenaFight(level, stage, withUnits);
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

    static double Allocated(ArenaFight fight)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocFrames; i++) fight.Frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)AllocFrames;
    }
}
