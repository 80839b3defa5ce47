using System.Diagnostics;
using Content;
using DorivIriver.Core;
using DorivIriver.Korvath.States;

namespace Bench;

/// <summary>
/// From start to the first frame of play: in-process, a headless host booted to the first level scene and one frame
/// of it, beside an empty host's first frame; and, as processes, `korvath --headless --frames 1` (and, where there is
/// a display, the windowed `korvath --frames 1`) from start to exit beside `dotnet --version`.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";
    public string Description => "start to the first level frame: headless boot in-process vs an empty host's first frame; korvath --frames 1 as a process vs dotnet --version (target < 2 s)";

    const double TargetMs = 2000;
    const int WarmRuns = 5, ProcessRuns = 3;

    public void Run()
    {
        // The first boot of the process pays for loading and compiling the game's code, as a real start does.
        double coldEmpty = Time(EmptyFirstFrame);
        double coldBoot = Time(BootToFirstLevelFrame);
        var empty = new List<double>();
        var boot = new List<double>();
        for (int i = 0; i < WarmRuns; i++)
        {
            empty.Add(Time(EmptyFirstFrame));
            boot.Add(Time(BootToFirstLevelFrame));
        }
        // "first" is a cold start only when this benchmark runs alone: after others the code is already compiled.
        Console.WriteLine($"empty host, first frame         first {coldEmpty,8:F1} ms   then {Median(empty),8:F2} ms   (baseline)");
        Console.WriteLine($"boot to first level frame       first {coldBoot,8:F1} ms   then {Median(boot),8:F2} ms   (target {TargetMs:F0} ms) {(coldBoot <= TargetMs ? "ok" : "TOO SLOW")}");
        Console.WriteLine("  (first: cold only when this benchmark runs alone; then: median of the next runs)");

        var app = FindApp();
        if (app == null)
        {
            Console.WriteLine("korvath process                 not built (dotnet build -c Release src/App): skipped");
            return;
        }
        string dataDir = Directory.CreateTempSubdirectory("korvath-startup-").FullName;
        try
        {
            double dotnet = MedianOf(() => RunProcess("dotnet", "--version"));
            Console.WriteLine($"dotnet --version                     {dotnet,8:F0} ms   (baseline, median of {ProcessRuns})");
            double headless = MedianOf(() => RunProcess(app.Value.Command, app.Value.Prefix + $"--headless --frames 1 --data-dir \"{dataDir}\""));
            Console.WriteLine($"korvath --headless --frames 1        {headless,8:F0} ms   (target {TargetMs:F0} ms) {(headless <= TargetMs ? "ok" : "TOO SLOW")}");
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Console.WriteLine("korvath --frames 1 (window)          no DISPLAY: skipped");
            else
            {
                double windowed = MedianOf(() => RunProcess(app.Value.Command, app.Value.Prefix + $"--frames 1 --data-dir \"{dataDir}\""));
                Console.WriteLine($"korvath --frames 1 (window)          {windowed,8:F0} ms   (target {TargetMs:F0} ms) {(windowed <= TargetMs ? "ok" : "TOO SLOW")}");
            }
            Console.WriteLine($"  ({app.Value.Path})");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void EmptyFirstFrame()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        host.Frame();
    }

    /// <summary>What the game does headless until the first level is ready and shown: boot, load, one frame.</summary>
    static void BootToFirstLevelFrame()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        GameBoot.Register(host);
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        var machine = host.FindObjectsOfType<AppStateMachine>().Single();
        if (!host.RunUntil(() => machine.CurrentState is LevelStartState, 10f))
            throw new InvalidOperationException("the first level never got ready");
        host.Frame();
    }

    static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    static double MedianOf(Func<double> run)
    {
        var xs = new List<double>();
        for (int i = 0; i < ProcessRuns; i++) xs.Add(run());
        return Median(xs);
    }

    static double RunProcess(string command, string arguments)
    {
        var info = new ProcessStartInfo(command, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {command}");
        // Read both streams so a chatty process never blocks on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command} {arguments} did not exit within 60 s");
        }
        double ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{command} {arguments} exited with {p.ExitCode}: {stderr.Result}{stdout.Result}");
        return ms;
    }

    /// <summary>The built executable, Release first: the apphost if there is one, else the dll through dotnet.</summary>
    static (string Path, string Command, string Prefix)? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Korvath.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string bin = Path.Combine(dir.FullName, "src", "App", "bin", config, "net10.0");
                string host = Path.Combine(bin, OperatingSystem.IsWindows() ? "korvath.exe" : "korvath");
                if (File.Exists(host)) return (host, host, "");
                string dll = Path.Combine(bin, "korvath.dll");
                if (File.Exists(dll)) return (dll, "dotnet", $"\"{dll}\" ");
            }
            return null;
        }
        return null;
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
