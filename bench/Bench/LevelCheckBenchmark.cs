using System.Diagnostics;
using System.Globalization;
using System.Text;
using Content.Levels;

namespace Bench;

/// <summary>
/// Reading and checking a level of 10,000 units (20 road stages of 500 units each, one after another on a long road)
/// beside the same level with 1,000 units read the same way: the check must grow with the units, not faster.
/// </summary>
public sealed class LevelCheckBenchmark : IBenchmark
{
    public string Name => "level-check";
    public string Description => "reading and checking a level of 10,000 units vs one of 1,000 (target < 1 s, linear)";

    const double TargetMs = 1000;

    public void Run()
    {
        string small = Level(stages: 20, unitsPerStage: 50), large = Level(stages: 20, unitsPerStage: 500);
        for (int i = 0; i < 3; i++) { LevelFileReader.Parse(small, "small.json"); LevelFileReader.Parse(large, "large.json"); }
        var smallMs = Median(() => LevelFileReader.Parse(small, "small.json"));
        var largeMs = Median(() => LevelFileReader.Parse(large, "large.json"));
        Console.WriteLine($"10,000 units: {largeMs:0.0} ms median (target < {TargetMs:0} ms: {(largeMs < TargetMs ? "met" : "MISSED")})");
        Console.WriteLine($"baseline 1,000 units: {smallMs:0.0} ms median; ten times the units cost {largeMs / smallMs:0.0} times as much");
    }

    static double Median(Action run)
    {
        var times = new double[9];
        for (int i = 0; i < times.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    /// <summary>Road stages along +Z, each 60 long and 10 wide, its units in a grid on its road.</summary>
    public static string Level(int stages, int unitsPerStage)
    {
        static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var b = new StringBuilder("{\"player\": \"units/player\", \"stages\": [");
        for (int s = 0; s < stages; s++)
        {
            float z0 = s * 60f, z1 = z0 + 60f;
            if (s > 0) b.Append(',');
            b.Append($"{{\"kind\": \"road\", \"road\": {{\"points\": [[0, 0, {F(z0)}], [0, 0, {F(z0 + 30)}], [0, 0, {F(z1)}]], \"width\": 10}}, ");
            b.Append("\"wakeUp\": {\"at\": 0.1}, \"finishGate\": {\"at\": 0.8}, \"checkpoint\": {\"at\": 0.9}, \"units\": [");
            for (int u = 0; u < unitsPerStage; u++)
            {
                if (u > 0) b.Append(',');
                float x = -4f + 8f * (u % 10) / 9f, z = z0 + 5f + 40f * (u / 10) / Math.Max(1, unitsPerStage / 10);
                b.Append($"{{\"template\": \"monsters/grunt\", \"position\": [{F(x)}, 0, {F(z)}]}}");
            }
            b.Append("]}");
        }
        return b.Append("]}").ToString();
    }
}
