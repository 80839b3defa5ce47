using System.Diagnostics;
using DorivIriver.Korvath;
using DorivIriver.Tindra;
using Engine.Storage;

namespace Bench;

/// <summary>
/// Saving progress the moment a level ends (the save loader hears the level's end and writes the record through the
/// atomic store: temporary file, flush to disk, rename) beside the same store writing an empty record.
/// </summary>
public sealed class SaveBenchmark : IBenchmark
{
    public string Name => "save-level-end";
    public string Description => "progress saved as a level ends vs the store writing an empty record (target < 5 ms median)";

    const double TargetMs = 5;

    public void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvath-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = EngineHost.CreateHeadless(new EngineOptions { DataDir = dir, CaptureLog = false });
            var bundle = new LevelBundle();
            for (int i = 0; i < 8; i++) bundle.Levels.Add(new Level { ScenePath = $"Scenes/L{i}.scene" });
            var levels = new SceneObject("levels").AddComponent<LevelManager>();
            levels.LevelBundle = bundle;
            new SceneObject("save").AddComponent<GameSaveLoader>();
            // a store that already holds settings, as a played game's does
            for (int i = 0; i < 20; i++) Preferences.SetInt("Settings.Option" + i, i);

            const int rounds = 41;
            var ends = new List<double>();
            var empty = new List<double>();
            var sw = new Stopwatch();
            for (int i = 0; i < rounds; i++)
            {
                // a won level's end: saved as passed at once; passing it on writes the same record, so nothing
                SignalBus.LevelSucceed.Value = true;
                sw.Restart();
                SignalBus.LevelFinish.Raise();
                ends.Add(sw.Elapsed.TotalMilliseconds);
                levels.SetNextLevel();

                // baseline: the same store writing an empty record (two texts in turn: an equal one is not written)
                sw.Restart();
                Preferences.SetString("Baseline", i % 2 == 0 ? "{}" : "{ }");
                empty.Add(sw.Elapsed.TotalMilliseconds);
            }
            ends.RemoveAt(0); empty.RemoveAt(0); // the first of each compiles its code
            ends.Sort(); empty.Sort();
            double median = ends[ends.Count / 2];
            Console.WriteLine($"save at a level's end: {median:0.000} ms median, {ends[^1]:0.000} ms worst (target < {TargetMs:0} ms: {(median < TargetMs ? "met" : "MISSED")})");
            Console.WriteLine($"baseline empty record written by the same store: {empty[empty.Count / 2]:0.000} ms median, {empty[^1]:0.000} ms worst ({Path.Combine(dir, PreferenceStore.FileName)})");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
