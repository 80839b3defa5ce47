/*
 * Measures what a cold check of the shipped level files costs: creating a headless host,
 * registering the unit templates and running LevelChecker over the files for the first time. Run
 * times that setup once, then the first check and first parse, then alternates further parses and
 * checks for the warm medians. Only the cold total is held against TargetMs; the other figures are
 * there for comparison.
 */
using System.Diagnostics;
using System.Text.Json;
using Content;
using Content.Levels;

namespace Bench;

/// <summary>
/// `korvath check` on the shipped levels as an editor runs it on save: every file read and checked with its
/// templates, beside a bare JSON parse of the same files in the same run (target under 0.2 s).
/// </summary>
public sealed class LevelCheckOnSaveBenchmark : IBenchmark
{
    public string Name => "level-check-on-save";
    public string Description => "checking every shipped level file (templates included) vs a bare JSON parse of the same files (target < 200 ms)";

    const double TargetMs = 200;
    const int Runs = 7;

    public void Run()
    {
        var files = Directory.GetFiles(Path.Combine(GameBoot.DataDirectory, "levels"), "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var setup = Stopwatch.StartNew();
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        GameBoot.RegisterUnitTemplates(host);
        double setupMs = setup.Elapsed.TotalMilliseconds;

        // The first check has to come before any parse: Parse reads the same files and could leave
        // them in the system's file cache, which would make the cold figure too low.
        double firstCheck = Time(() => Check(files, host.Templates));
        double firstParse = Time(() => Parse(files));
        var check = new List<double>(); var parse = new List<double>();
        for (int i = 0; i < Runs; i++) { parse.Add(Time(() => Parse(files))); check.Add(Time(() => Check(files, host.Templates))); }
        // A fresh process pays for both parts, so they are added: 120 ms of setup and a 60 ms
        // first check make 180 ms, which passes.
        double total = setupMs + firstCheck;
        Console.WriteLine($"{files.Length} level files");
        Console.WriteLine($"bare JSON parse                 first {firstParse,8:F1} ms   then {Median(parse),8:F2} ms   (baseline)");
        Console.WriteLine($"check (reader, layout, names)   first {firstCheck,8:F1} ms   then {Median(check),8:F2} ms");
        Console.WriteLine($"templates registered once            {setupMs,8:F1} ms");
        Console.WriteLine($"a cold check, templates included     {total,8:F1} ms   (target {TargetMs:F0} ms) {(total <= TargetMs ? "ok" : "TOO SLOW")}");
    }

    /// <summary>
    /// A single fault ends the run with an exception, so the printed times come only from files
    /// that passed.
    /// </summary>
    static void Check(string[] files, TemplateRegistry templates)
    {
        foreach (var f in files)
            if (LevelChecker.CheckFile(f, templates).Count > 0) throw new InvalidOperationException($"{f} has faults");
    }

    static void Parse(string[] files)
    {
        // JsonDocument rejects comments and trailing commas by default, so without these options a
        // level file using them would throw here.
        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        foreach (var f in files) JsonDocument.Parse(File.ReadAllText(f), options).Dispose();
    }

    static double Time(Action a) { var sw = Stopwatch.StartNew(); a(); return sw.Elapsed.TotalMilliseconds; }
    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
}
