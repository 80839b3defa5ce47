using System.Diagnostics;
using Content.Combat;
using DorivIriver.Korvath;
using Scenes;

namespace Bench;

/// <summary>
/// A combat frame: 40 chasing runners, 6 gunners and 4 turrets after a moving player, with 300 bullets in flight (kept
/// topped up), against the same bodies moved by a bare behaviour with no game rules. Simulation only: no drawing.
/// </summary>
public sealed class CombatBenchmark : IBenchmark
{
    public string Name => "combat";
    public string Description => "40 chasing monsters, 6 gunners, 4 turrets, 300 bullets in flight vs the same bodies without game rules; ms and bytes per frame; the rules' cost at 20, 40, 80 and 160 runners";

    const double LimitMs = 4.0;

    public void Run()
    {
        using var bare = new CombatScene(combat: false);
        using var fight = new CombatScene(combat: true);
        Warm(bare);
        Warm(fight);

        const int perRound = 120, rounds = 7;
        var bareMs = new List<double>();
        var fightMs = new List<double>();
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < perRound; i++) bare.Frame();
            bareMs.Add(sw.Elapsed.TotalMilliseconds / perRound);
            sw.Restart();
            for (int i = 0; i < perRound; i++) fight.Frame();
            fightMs.Add(sw.Elapsed.TotalMilliseconds / perRound);
        }
        double b = Median(bareMs), f = Median(fightMs);

        // long windows: recycled trees are built only until the fight has seen its busiest moment
        const int allocFrames = 3000;
        bare.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) bare.Frame();
        double bareBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;

        fight.Frame();
        int spawnedBefore = fight.Spawned;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) fight.Frame();
        double fightBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;
        double spawnsPerFrame = (fight.Spawned - spawnedBefore) / (double)allocFrames;

        // What one shot's whole life costs: launched, dead at once, its tree back with its template by the next frame.
        fight.Host.MakeCurrent();
        var kind = CombatContent.Bullets["player"];
        double perBullet = double.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            // a pass may still grow a template's park (the fight goes on around it): the cheapest is the steady cost
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                var x = kind.Prefab!.Instantiate(new Vector3(0, 50, 0), Quaternion.Identity);
                x.Data = kind.Data;
                x.Respawn();
                x.Death();
                fight.Host.Frame();
            }
            perBullet = Math.Min(perBullet, (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0);
        }

        // The same fight with nothing new launched: what the rules themselves leave behind per frame.
        fight.StopLaunches();
        for (int i = 0; i < 300; i++) fight.Frame();
        fight.Host.MakeCurrent();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) fight.Frame();
        double quietBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;

        var units = Unit.GlobalUnits.Count;
        Console.WriteLine($"scene                       {CombatScene.Runners} runners, {CombatScene.Gunners} gunners, {CombatScene.TurretCount} turrets, {CombatScene.BulletsInFlight} bullets in flight ({units} living units)");
        Console.WriteLine($"bare bodies, no rules       {b,8:F3} ms/frame   (baseline, median of {rounds} rounds of {perRound})");
        Console.WriteLine($"combat frame                {f,8:F3} ms/frame   (limit {LimitMs:F1}) {(f <= LimitMs ? "ok" : "TOO SLOW")}");
        Console.WriteLine($"ratio                       {f / b,8:F2}");
        Console.WriteLine($"allocated, baseline         {bareBytes,8:F0} B/frame");
        Console.WriteLine($"allocated, combat           {fightBytes,8:F0} B/frame over {allocFrames} frames, {spawnsPerFrame:F2} bullets launched per frame");
        Console.WriteLine($"  one shot's life           {perBullet,8:F0} B (launch, flash, trace, death and impact, then a frame; trees are recycled)");
        Console.WriteLine($"combat, nothing launched    {quietBytes,8:F0} B/frame (guns fire empty)");
        Console.WriteLine($"steady state                {(fightBytes < 1 && quietBytes < 1 ? "ok, nothing allocated" : "ALLOCATES")}");
        fight.Dispose();
        bare.Dispose();
        Scaling();
    }

    /// <summary>
    /// The rules' own cost (combat frame less the bare bodies' frame) as the runners double: it should double too. Every
    /// size is measured in the same rounds, frame by frame in turn, so the machine's load falls on all of them alike and
    /// each frame finds the caches as the other fights left them (as a game frame finds them after drawing); the ratios
    /// are the medians over the rounds. The same rounds in blocks of frames, where a small fight keeps its data in the
    /// cache between frames and a big one does not, are printed beside: that gap is the cache, not the rules.
    /// </summary>
    static void Scaling()
    {
        const int rounds = 9, framesPerRound = 40, blockFrames = 40;
        Console.WriteLine();
        Console.WriteLine($"rules' cost as the runners double (combat frame less bare bodies; all sizes in the same {rounds} rounds, median):");
        int sizes = ScalingRunners.Length;
        var bare = new CombatScene[sizes];
        var fight = new CombatScene[sizes];
        for (int k = 0; k < sizes; k++)
        {
            bare[k] = new CombatScene(combat: false, runners: ScalingRunners[k]);
            fight[k] = new CombatScene(combat: true, runners: ScalingRunners[k]);
        }
        try
        {
            for (int i = 0; i < 1200; i++)
                for (int k = 0; k < sizes; k++) { bare[k].Frame(); fight[k].Frame(); }
            // per round and size: ms per frame, frame by frame in turn and in blocks
            var bareMs = new double[rounds, sizes]; var fightMs = new double[rounds, sizes];
            var bareBlock = new double[rounds, sizes]; var fightBlock = new double[rounds, sizes];
            for (int r = 0; r < rounds; r++)
            {
                for (int i = 0; i < framesPerRound; i++)
                    for (int k = 0; k < sizes; k++)
                    {
                        bareMs[r, k] += TimeFrames(bare[k], 1) / framesPerRound;
                        fightMs[r, k] += TimeFrames(fight[k], 1) / framesPerRound;
                    }
                for (int k = 0; k < sizes; k++)
                {
                    bareBlock[r, k] = TimeFrames(bare[k], blockFrames) / blockFrames;
                    fightBlock[r, k] = TimeFrames(fight[k], blockFrames) / blockFrames;
                }
            }
            int at40 = Array.IndexOf(ScalingRunners, 40);
            for (int k = 0; k < sizes; k++)
            {
                double fm = Median(Column(fightMs, k)), bm = Median(Column(bareMs, k));
                double rules = Median(Rules(fightMs, bareMs, k));
                string vs40 = k == at40 ? "" : $"{Median(Ratios(fightMs, bareMs, k, at40)),5:F2}x the cost at 40 (bare bodies {Median(BareRatios(bareMs, k, at40)),4:F2}x; in blocks {Median(Ratios(fightBlock, bareBlock, k, at40)),5:F2}x)";
                Console.WriteLine($"  {ScalingRunners[k],4} runners   combat {fm,7:F3} ms   bare {bm,7:F3} ms   rules {rules,7:F3} ms   {vs40}");
            }
            int at160 = Array.IndexOf(ScalingRunners, 160);
            double worst = Ratios(fightMs, bareMs, at160, at40).Max();
            double median = Median(Ratios(fightMs, bareMs, at160, at40));
            Console.WriteLine($"  160 against 40: {median:F2}x median, {worst:F2}x the worst of {rounds} rounds (linear is 4x; limit < {ScalingLimit}x) {(median < ScalingLimit ? "ok" : "WORSE THAN LINEAR")}");
        }
        finally
        {
            for (int k = 0; k < sizes; k++) { fight[k].Dispose(); bare[k].Dispose(); }
        }
    }

    static readonly Stopwatch frameWatch = new();

    static double TimeFrames(CombatScene s, int frames)
    {
        frameWatch.Restart();
        for (int i = 0; i < frames; i++) s.Frame();
        return frameWatch.Elapsed.TotalMilliseconds;
    }

    static List<double> Column(double[,] ms, int k)
    {
        var xs = new List<double>();
        for (int r = 0; r < ms.GetLength(0); r++) xs.Add(ms[r, k]);
        return xs;
    }

    static double RulesOf(double[,] fight, double[,] bare, int r, int k) => Math.Max(1e-3, fight[r, k] - bare[r, k]);

    static List<double> Rules(double[,] fight, double[,] bare, int k)
    {
        var xs = new List<double>();
        for (int r = 0; r < fight.GetLength(0); r++) xs.Add(RulesOf(fight, bare, r, k));
        return xs;
    }

    /// <summary>Round by round: the rules' cost at size k over their cost at size of, both from the same round.</summary>
    static List<double> Ratios(double[,] fight, double[,] bare, int k, int of)
    {
        var xs = new List<double>();
        for (int r = 0; r < fight.GetLength(0); r++) xs.Add(RulesOf(fight, bare, r, k) / RulesOf(fight, bare, r, of));
        return xs;
    }

    static List<double> BareRatios(double[,] bare, int k, int of)
    {
        var xs = new List<double>();
        for (int r = 0; r < bare.GetLength(0); r++) xs.Add(bare[r, k] / bare[r, of]);
        return xs;
    }

    static readonly int[] ScalingRunners = [20, 40, 80, 160];
    const double ScalingLimit = 4.0;

    static void Warm(CombatScene s)
    {
        for (int i = 0; i < 3000; i++) s.Frame();
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
