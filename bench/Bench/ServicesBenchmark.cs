using System.Diagnostics;
using Content;
using Content.Audio;
using DorivIriver.Korvath;
using DorivIriver.Tindra;
using Engine.Audio;
using Engine.Storage;

namespace Bench;

/// <summary>The pooled audio player under a burst of sounds (the scene its allocation test counts), synthesising the game's audio at start, and saving progress.</summary>
public sealed class ServicesBenchmark : IBenchmark
{
    public string Name => "services";
    public string Description => "500 pooled sounds a second (allocations), synthesis at start, saving progress";

    public void Run()
    {
        Synthesis();
        Pool();
        Save();
    }

    static void Synthesis()
    {
        // the first call is the one the player waits for: nothing compiled yet
        var sw = Stopwatch.StartNew();
        var clips = GameSounds.Synthesise();
        double cold = sw.Elapsed.TotalMilliseconds;
        var warm = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            sw.Restart();
            GameSounds.Synthesise();
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }
        long samples = clips.Values.Sum(c => (long)c.Samples.Length);

        // baseline: one plain sine per sample into buffers of the same total size
        sw.Restart();
        foreach (var c in clips.Values)
        {
            var b = new float[c.Samples.Length];
            for (int i = 0; i < b.Length; i++) b[i] = MathF.Sin(i * 0.0627f);
        }
        double baseline = sw.Elapsed.TotalMilliseconds;
        double seconds = clips.Values.Sum(c => c.Length);
        Console.WriteLine($"synthesis: {clips.Count} clips, {seconds:0.0} s of audio, {samples:N0} samples");
        Console.WriteLine($"  every sound at start (cold)  {cold,8:0.0} ms   (limit 300 ms)   {(cold < 300 ? "ok" : "OVER")}");
        Console.WriteLine($"  again (warm, best of 3)      {warm.Min(),8:0.0} ms");
        Console.WriteLine($"  baseline: one sine a sample  {baseline,8:0.0} ms");
    }

    static void Pool()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scene = new Scenes.PooledSoundsScene(host);
        scene.WarmUp();
        int poolSize = scene.PoolSize;

        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        scene.Second(true);
        double ms = sw.Elapsed.TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int grown = scene.PoolSize - poolSize;

        // baseline: the same second of frames with the sounds already playing out, no new plays
        long before2 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        scene.Second(false);
        double baseMs = sw.Elapsed.TotalMilliseconds;
        long baseAllocated = GC.GetAllocatedBytesForCurrentThread() - before2;

        Console.WriteLine($"pool: 500 sounds in one second of frames, {poolSize} pooled sources after warm-up (grew by {grown} during the run)");
        Console.WriteLine($"  allocated with 500 plays     {allocated,8:N0} bytes   {ms,7:0.00} ms   {(allocated == 0 ? "ok" : "ALLOCATES")}");
        Console.WriteLine($"  baseline: frames, no plays   {baseAllocated,8:N0} bytes   {baseMs,7:0.00} ms");
    }

    static void Save()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvath-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = EngineHost.CreateHeadless(new EngineOptions { DataDir = dir, CaptureLog = false });
            var bundle = new LevelBundle();
            for (int i = 0; i < 10; i++) bundle.Levels.Add(new Level { ScenePath = $"Scenes/L{i}.scene" });
            var levels = new SceneObject("levels").AddComponent<LevelManager>();
            levels.LevelBundle = bundle;
            var loader = new SceneObject("save").AddComponent<GameSaveLoader>();
            // a store that already holds other keys, as a played game's does
            for (int i = 0; i < 20; i++) Preferences.SetInt("Option" + i, i);

            var saves = new List<double>();
            var sw = new Stopwatch();
            for (int i = 0; i < 40; i++)
            {
                sw.Restart();
                levels.SetNextLevel();   // passing a level on saves at once
                saves.Add(sw.Elapsed.TotalMilliseconds);
            }

            // baseline: the preference store writing a text of the same size under another key
            string text = Preferences.GetString("GameSave");
            var writes = new List<double>();
            for (int i = 0; i < 40; i++)
            {
                sw.Restart();
                // a different text each time: the store skips writing a value it already holds
                Preferences.SetString("Baseline", i % 2 == 0 ? text : text + " ");
                writes.Add(sw.Elapsed.TotalMilliseconds);
            }
            // the first save also builds the serializer's view of the record
            double first = saves[0];
            saves.RemoveAt(0);
            saves.Sort();
            writes.Sort();
            double median = saves[saves.Count / 2], worst = saves[^1];
            Console.WriteLine($"save: progress written as a level is passed on, to {Path.Combine(dir, PreferenceStore.FileName)} ({text.Length} characters)");
            Console.WriteLine($"  saving progress, median      {median,8:0.000} ms   worst {worst,7:0.000} ms   (limit 5 ms)   {(median < 5 ? "ok" : "OVER")}");
            Console.WriteLine($"  first save of the run        {first,8:0.000} ms");
            Console.WriteLine($"  baseline: bare store write   {writes[writes.Count / 2],8:0.000} ms   worst {writes[^1],7:0.000} ms");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
