/*
 * Measures the game's real window by starting it as a child process once per scenario and reading
 * the statistics it prints. Run picks the scenarios, with Busiest choosing the arena and the road
 * from the level files, and Measure turns each run's text into Figures by way of Launch. The empty
 * scene is the yardstick for the ratios, so without its figures no table is printed. Scenarios
 * that allocate on the main thread are launched a second time to list the sources. The parsing
 * depends on the exact wording of the game's "stats:" lines, so the two must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Content;
using Content.Levels;

namespace Bench;

/// <summary>
/// The real game's window, uncapped at 1080x1920: the empty scene, the showcase stress scene, and the heaviest arena
/// and busiest road of the shipped levels played by the bot, each run as its own korvath process with --stats. Prints
/// frames a second, the ratio to the empty frame, the renderer's counters and bytes allocated per frame. Needs a
/// display (run it under xvfb-run); without one it says so and measures nothing.
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    public string Name => "window";
    public string Description => "the game's window uncapped at 1080x1920: empty, stress, heaviest arena, busiest road (bot); FPS, ratio to empty, counters, bytes per frame";

    public const int Width = 1080, Height = 1920;
    const float Seconds = 10f;
    /// <summary>
    /// Targets for the verdict column. ArenaTimesEmpty is a ratio of average frame times, not of
    /// frame rates.
    /// </summary>
    const double ArenaFps = 100, RoadFps = 90, StressFps = 90, ArenaTimesEmpty = 2.0;

    sealed record Scenario(string Label, string[] Args);
    /// <summary>
    /// ThreadBytes and ProcessBytes are per frame. CpuMs is NaN when the output had no processor
    /// time line, and the columns built on it then show NaN too.
    /// </summary>
    sealed record Figures(double Fps, double AvgMs, double P95Ms, int Frames, string Counters, double ThreadBytes, double ProcessBytes, double CpuMs);

    public void Run()
    {
        // Either variable is enough to go on; the benchmark is skipped only when both are unset or
        // empty.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine($"  skipped: no display; run it under xvfb-run -a -s \"-screen 0 {Width}x{Height}x24\"");
            return;
        }
        // When nothing is found, where holds the path that was tried or the reason there was none,
        // and goes into the message.
        string? app = FindApp(out string where);
        if (app == null) { Console.WriteLine($"  skipped: the game is not built ({where}); build Korvath.sln first"); return; }

        var (arenaLevel, arenaStage) = Busiest(StageKind.Arena);
        var (roadLevel, roadStage) = Busiest(StageKind.Road);
        var runs = new[]
        {
            new Scenario("empty", ["--scene", Content.Showcase.EmptyScene.SceneName]),
            new Scenario("stress", ["--scene", Content.Showcase.ShowcaseScene.SceneName, "--stress"]),
            new Scenario($"arena {arenaLevel}/{arenaStage}", ["--scene", arenaLevel, "--stage", arenaStage.ToString(CultureInfo.InvariantCulture), "--autoplay"]),
            new Scenario($"road {roadLevel}/{roadStage}", ["--scene", roadLevel, "--stage", roadStage.ToString(CultureInfo.InvariantCulture), "--autoplay"]),
        };
        Console.WriteLine($"  {app}, {Seconds:0} s a scene, the first 60 frames left out; cpu ms: processor time per frame on all threads");
        var figures = new Dictionary<string, Figures>();
        foreach (var run in runs)
        {
            var f = Measure(app, run);
            // A failed scenario is left out of the dictionary, and the table later shows it as "no
            // figures" while the others still count.
            if (f == null) continue;
            figures[run.Label] = f;
        }
        // The empty scene's times are the divisors of both "x empty" columns and part of the arena
        // target.
        if (!figures.TryGetValue("empty", out var empty)) { Console.WriteLine("  the empty scene gave no figures: nothing to compare with"); return; }
        Console.WriteLine();
        Console.WriteLine($"  {"scene",-18} {"FPS",7} {"avg ms",7} {"p95 ms",7} {"x empty",8} {"cpu ms",7} {"x empty",8}  {"B/frame",8} {"(process)",9}  target");
        foreach (var run in runs)
        {
            if (!figures.TryGetValue(run.Label, out var f)) { Console.WriteLine($"  {run.Label,-18} no figures"); continue; }
            // The arena must meet two limits at once. With an empty frame of 3 ms, an arena
            // averaging 7 ms runs at about 143 FPS yet is MISSED, because 7 is more than 2.0 x 3.
            // The prefix match is needed because the label also carries the level and stage.
            string target = run.Label switch
            {
                "empty" => "",
                "stress" => Verdict(f.Fps >= StressFps, $">= {StressFps} FPS"),
                _ when run.Label.StartsWith("arena", StringComparison.Ordinal) =>
                    Verdict(f.Fps >= ArenaFps && f.AvgMs <= ArenaTimesEmpty * empty.AvgMs, $">= {ArenaFps} FPS and <= {ArenaTimesEmpty}x empty"),
                _ => Verdict(f.Fps >= RoadFps, $">= {RoadFps} FPS"),
            };
            Console.WriteLine($"  {run.Label,-18} {f.Fps,7:0.0} {f.AvgMs,7:0.00} {f.P95Ms,7:0.00} {f.AvgMs / empty.AvgMs,8:0.00} {f.CpuMs,7:0.00} {f.CpuMs / empty.CpuMs,8:0.00}  {f.ThreadBytes,8:0} {f.ProcessBytes,9:0}  {string.Join(", ", new[] { target, f.ThreadBytes >= 1 ? "ALLOCATES" : "" }.Where(t => t.Length > 0))}");
        }
        Console.WriteLine();
        foreach (var run in runs)
            if (figures.TryGetValue(run.Label, out var f)) Console.WriteLine($"  {run.Label,-18} {f.Counters}");
        // a scene that allocates is run again with the ledger (slower, so not for the figures above) to say who did
        foreach (var run in runs)
        {
            // The limit of 1 byte per frame is the one that prints ALLOCATES in the table, so the
            // flagged scenes are the ones run again.
            if (!figures.TryGetValue(run.Label, out var f) || f.ThreadBytes < 1) continue;
            Console.WriteLine();
            Console.WriteLine($"  {run.Label}: who allocated on the main thread, in a second run with --allocations");
            // The exit code is ignored here, and a null output becomes an empty string, so a
            // failed second run just lists nothing.
            var (_, output) = Launch(app, run, "--allocations");
            // The line with the per-frame totals starts the same way but is already in the table,
            // so it is left out; the rest are printed without their prefix.
            foreach (var line in (output ?? "").Split('\n'))
                if (line.StartsWith("stats: allocated", StringComparison.Ordinal) && !line.Contains(" per frame ", StringComparison.Ordinal))
                    Console.WriteLine("    " + line["stats: allocated ".Length..]);
        }
    }

    /// <summary>Runs one scene uncapped with the stats; its exit code and what it printed (null when it hung and was killed).</summary>
    static (int ExitCode, string? Output) Launch(string app, Scenario run, string stats)
    {
        // The process id keeps benchmarks running side by side out of each other's save data.
        string data = Path.Combine(Path.GetTempPath(), "korvath-window-bench-" + Environment.ProcessId);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Seconds is written with the invariant culture because the game parses it that way; a
        // decimal comma would be refused. ArgumentList passes each item as one argument, so paths
        // with spaces need no quoting.
        foreach (var a in new[] { app, "--size", $"{Width}x{Height}", "--fps", "max", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture), stats, "--no-ads", "--data-dir", data })
            psi.ArgumentList.Add(a);
        foreach (var a in run.Args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading one
        // after the other could block for good once the child filled the pipe nobody was reading.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(Seconds + 120))) { p.Kill(true); Console.WriteLine($"  {run.Label}: did not end; killed"); return (-1, null); }
        // A data folder that cannot be deleted is left behind, so the figures are not lost over
        // it.
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return (p.ExitCode, output + err.Result);
    }

    static string Verdict(bool ok, string what) => (ok ? "ok " : "MISSED ") + what;

    /// <summary>The level and 1-based stage of that kind with the most units; ties go to the later level, then the earlier stage.</summary>
    static (string Level, int Stage) Busiest(StageKind kind)
    {
        var bundle = LevelListLoader.Load(GameBoot.LevelListPath);
        (string, int)? best = null;
        // Starting below zero lets a stage with no units be chosen when the kind has nothing
        // larger.
        int most = -1;
        foreach (var level in bundle.Levels)
        {
            var file = LevelFileReader.Load(Path.Combine(LevelScenes.LevelsDirectory, level.SceneName + ".json"));
            foreach (var s in file.Stages)
            {
                if (s.Kind != kind || s.Units.Count < most) continue;
                // On equal counts the first stage found within a level stays, while a later level
                // takes over. With 5 and 5 units in one level and 5 in the next, the result is the
                // next level's stage.
                if (s.Units.Count == most && best?.Item1 == level.SceneName) continue;
                most = s.Units.Count;
                // Index counts from 0, while the game's --stage option counts from 1.
                best = (level.SceneName, s.Index + 1);
            }
        }
        return best ?? throw new InvalidOperationException($"no {kind} stage in the shipped levels ({GameBoot.LevelListPath})");
    }

    /// <summary>
    /// Returns null when the run was killed, exited with an error, or lacked the frame time or
    /// allocation line. The renderer counters and processor time are optional and get substitutes.
    /// </summary>
    static Figures? Measure(string app, Scenario run)
    {
        var (exit, output) = Launch(app, run, "--stats");
        if (output == null) return null;
        var frame = Regex.Match(output, @"stats: (\d+) frames after the first \d+, frame time average ([\d.]+) ms, median [\d.]+ ms, 95th percentile ([\d.]+) ms \(([\d.]+) FPS\)");
        var counters = Regex.Match(output, @"stats: per frame on average: ([^;\n]*)");
        var bytes = Regex.Match(output, @"stats: allocated (\d+) B per frame on the main thread, (\d+) B per frame in the process");
        var cpu = Regex.Match(output, @"stats: processor time ([\d.]+) ms per frame");
        if (exit != 0 || !frame.Success || !bytes.Success)
        {
            Console.WriteLine($"  {run.Label}: exit code {exit}, no figures; last lines:");
            foreach (var line in output.Split('\n').TakeLast(8)) Console.WriteLine("    " + line);
            return null;
        }
        double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);
        // The groups follow the printed line (frames, average, 95th percentile, FPS), which is not
        // the order of the record's fields, so the indexes are deliberately out of sequence.
        var f = new Figures(D(frame.Groups[4]), D(frame.Groups[2]), D(frame.Groups[3]), int.Parse(frame.Groups[1].Value, CultureInfo.InvariantCulture),
            counters.Success ? counters.Groups[1].Value : "no 3D renderer", D(bytes.Groups[1]), D(bytes.Groups[2]),
            cpu.Success ? D(cpu.Groups[1]) : double.NaN);
        Console.WriteLine($"  {run.Label,-18} {f.Frames} frames, {f.Fps:0.0} FPS");
        return f;
    }

    /// <summary>korvath.dll of the same configuration as this bench, found from the repository's root.</summary>
    static string? FindApp(out string where)
    {
        // Climbs from the bench's output folder until a folder holds the solution file, so the
        // working directory does not matter.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvath.sln"))) dir = dir.Parent;
        if (dir == null) { where = "no Korvath.sln above " + AppContext.BaseDirectory; return null; }
        // bench/Bench/bin/<configuration>/<framework>/
        string framework = new DirectoryInfo(AppContext.BaseDirectory).Name;
        // From bin/Release/<framework>/ this takes "Release", so a release bench measures a
        // release game.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        string path = Path.Combine(dir.FullName, "src", "App", "bin", configuration, framework, "korvath.dll");
        where = path;
        return File.Exists(path) ? path : null;
    }
}
