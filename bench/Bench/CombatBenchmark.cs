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

    /// <summary>The rules' own cost (combat frame less the bare bodies' frame) as the runners double: it should double too.</summary>
    static void Scaling()
    {
        Console.WriteLine();
        Console.WriteLine("rules' cost as the runners double (combat frame less bare bodies, median of 5 rounds of 60 frames):");
        var cost = new Dictionary<int, double>();
        foreach (int n in ScalingRunners)
        {
            using var bare = new CombatScene(combat: false, runners: n);
            using var fight = new CombatScene(combat: true, runners: n);
            for (int i = 0; i < 1200; i++) { bare.Frame(); fight.Frame(); }
            var b = new List<double>(); var f = new List<double>();
            var sw = new Stopwatch();
            for (int r = 0; r < 5; r++)
            {
                sw.Restart();
                for (int i = 0; i < 60; i++) bare.Frame();
                b.Add(sw.Elapsed.TotalMilliseconds / 60);
                sw.Restart();
                for (int i = 0; i < 60; i++) fight.Frame();
                f.Add(sw.Elapsed.TotalMilliseconds / 60);
            }
            double bm = Median(b), fm = Median(f);
            cost[n] = Math.Max(1e-3, fm - bm);
            string vs40 = cost.TryGetValue(40, out double c40) ? $"{cost[n] / c40,5:F2}x the cost at 40" : "";
            Console.WriteLine($"  {n,4} runners   combat {fm,7:F3} ms   bare {bm,7:F3} ms   rules {cost[n],7:F3} ms   {vs40}");
        }
        if (cost.TryGetValue(40, out double at40) && cost.TryGetValue(160, out double at160))
            Console.WriteLine($"  160 against 40: {at160 / at40:F2}x (linear is 4x; limit < {ScalingLimit}x) {(at160 / at40 < ScalingLimit ? "ok" : "WORSE THAN LINEAR")}");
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
