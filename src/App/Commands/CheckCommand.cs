using Content.Levels;

namespace App.Commands;

/// <summary>
/// <c>korvath check FILE|DIR…</c>: every fault of the level files named, one per line as
/// <c>file:line:column: field: message</c>. Opens no window and runs no frame; exit 0 when all are sound.
/// </summary>
public static class CheckCommand
{
    public const string Usage = "Usage: korvath check FILE|DIR...   (check level files; every fault as file:line:column: field: message)";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 0 || args.Any(a => a is "--help" or "-h"))
        {
            (args.Count == 0 ? Console.Error : Console.Out).WriteLine(Usage);
            return args.Count == 0 ? Program.ExitUsage : Program.ExitOk;
        }
        var faults = new List<LevelChecker.Fault>();
        var files = LevelChecker.Expand(args, faults);
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        Content.GameBoot.RegisterUnitTemplates(host);
        foreach (var file in files) faults.AddRange(LevelChecker.CheckFile(file, host.Templates));
        foreach (var f in faults) Console.Out.WriteLine(f.ToString());
        int bad = faults.Select(f => f.File).Distinct().Count();
        Console.Error.WriteLine(faults.Count == 0
            ? $"{files.Count} level file{(files.Count == 1 ? "" : "s")} sound"
            : $"{faults.Count} fault{(faults.Count == 1 ? "" : "s")} in {bad} of {Math.Max(files.Count, bad)} file{(files.Count == 1 ? "" : "s")}");
        return faults.Count == 0 ? Program.ExitOk : Program.ExitFailure;
    }
}
