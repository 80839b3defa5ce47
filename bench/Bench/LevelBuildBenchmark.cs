using System.Diagnostics;
using Content.Levels;
using DorivIriver.Korvath;

namespace Bench;

/// <summary>
/// Building each shipped level scene from its file with the real templates (read, check, build: floors, walls, gates,
/// zones, stages, units and bosses, pickups, parkour zones, navigation) beside reading and checking the file alone, measured in the same run.
/// </summary>
public sealed class LevelBuildBenchmark : IBenchmark
{
    public string Name => "level-build";
    public string Description => "level scene built from its file vs reading and checking the file only (target < 200 ms)";

    const double TargetMs = 200;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        RaidSceneLogic.AutoBegin = false;
        // the real templates: player, monsters, turrets, bosses, pickups and parkour zones
        Content.GameBoot.Register(host);
        var files = Directory.GetFiles(LevelScenes.LevelsDirectory, "*.json").OrderBy(p => p, StringComparer.Ordinal).ToArray();
        if (files.Length == 0) throw new InvalidOperationException($"no level files in {LevelScenes.LevelsDirectory}");
        host.Scenes.Register("Empty", _ => { });
        // The first read and the first build of the process pay for compiling the code they run (and, for the build,
        // for starting the physics and navigation modules); both are shown apart from the steady figures.
        var cold = Stopwatch.StartNew();
        LevelFileReader.Load(files[0]);
        Console.WriteLine($"first read of the process (cold): {cold.Elapsed.TotalMilliseconds:0.0} ms");

        foreach (var path in files)
        {
            string name = Path.GetFileNameWithoutExtension(path);
            var sw = Stopwatch.StartNew();
            BuildFromFile(host, path);
            double coldMs = sw.Elapsed.TotalMilliseconds;
            for (int i = 0; i < 5; i++) { BuildFromFile(host, path); LevelFileReader.Load(path); }

            const int rounds = 30;
            var parse = new double[rounds];
            var build = new double[rounds];
            long allocBuild = 0;
            for (int i = 0; i < rounds; i++)
            {
                sw.Restart();
                LevelFileReader.Load(path);
                parse[i] = sw.Elapsed.TotalMilliseconds;

                // the previous level goes first, so the build alone is timed
                host.Scenes.LoadSceneNow("Empty");
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                BuildFromFile(host, path);
                build[i] = sw.Elapsed.TotalMilliseconds;
                allocBuild += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            Array.Sort(parse);
            Array.Sort(build);
            int objects = host.Scenes.ActiveScene.RootCount;
            double median = build[rounds / 2];
            Console.WriteLine($"{name}: build from file {median:0.00} ms median, {build[^1]:0.00} ms worst, {coldMs:0.0} ms first (cold), " +
                $"{allocBuild / rounds / 1024.0:0} KiB allocated, {objects} root objects (target < {TargetMs:0} ms: {(build[^1] < TargetMs ? "met" : "MISSED")})");
            Console.WriteLine($"{name}: baseline read and check only {parse[rounds / 2]:0.00} ms median; the build costs {median / parse[rounds / 2]:0.0} reads");
        }
    }

    static void BuildFromFile(EngineHost host, string path)
    {
        var level = LevelFileReader.Load(path);
        LevelScenes.Register(host, level);
        host.Scenes.LoadSceneNow(level.Name);
    }
}
