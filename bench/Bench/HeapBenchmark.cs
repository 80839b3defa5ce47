using System.Diagnostics;
using Content;
using Content.Bot;

namespace Bench;

/// <summary>
/// The managed heap over a long run: the bot plays 30 levels headless in one process, as the App runs it, and the
/// settled heap after level 30 is printed beside the heap after level 3 (the baseline of the same run).
/// </summary>
public sealed class HeapBenchmark : IBenchmark
{
    public string Name => "heap";
    public string Description => "managed heap after 30 bot levels vs after 3 (target: within 10 %)";

    public const int Levels = 30, BaselineLevel = 3;

    public void Run()
    {
        var sw = Stopwatch.StartNew();
        var heap = Play(Levels, (level, bytes) => Console.WriteLine($"after level {level}: {bytes / 1024.0 / 1024.0:0.00} MiB"));
        double growth = (double)heap[Levels - 1] / heap[BaselineLevel - 1] - 1.0;
        Console.WriteLine($"after level {Levels}: {heap[Levels - 1] / 1024.0 / 1024.0:0.00} MiB; baseline after level {BaselineLevel}: {heap[BaselineLevel - 1] / 1024.0 / 1024.0:0.00} MiB; " +
            $"growth {growth * 100:0.0} % (target within 10 %: {(growth <= 0.10 ? "met" : "MISSED")}), {sw.Elapsed.TotalSeconds:0} s");
    }

    /// <summary>Plays <paramref name="levels"/> levels with the bot and returns the settled managed heap after each.</summary>
    public static long[] Play(int levels, Action<int, long>? afterLevel = null, string? dataDir = null)
    {
        var result = new long[levels];
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, Seed = 1, CaptureLog = false, DataDir = dataDir });
        GameBoot.CreateServices(host, dataDir, windowed: false, adsAllowed: false);
        GameBoot.Register(host);
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        using var recorder = new PlayRecorder();
        AutoPlayer.Attach(host);
        for (int level = 1; level <= levels; level++)
        {
            if (!host.RunUntil(() => recorder.LevelsFinished >= level, 900f))
                throw new InvalidOperationException($"the bot did not finish level {level}");
            result[level - 1] = SettledHeap();
            afterLevel?.Invoke(level, result[level - 1]);
        }
        return result;
    }

    public static long SettledHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
