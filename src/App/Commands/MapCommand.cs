/*
 * Takes the arguments of one map request through four steps in a fixed order: parse, check, load,
 * draw. Each step ends the run with its own message and exit code, so LevelMap only receives a
 * level in which LevelChecker found no fault. Faults go to standard output and the command's own
 * remarks to standard error, which keeps the fault list usable in a pipe.
 */
using App.Maps;
using Content;
using Content.Levels;

namespace App.Commands;

/// <summary>
/// <c>korvath map LEVEL -o FILE.png</c>: a top-down picture of a level file with a legend and a scale. Opens no
/// window; a faulty level is refused with its faults, as <c>check</c> lists them.
/// </summary>
public static class MapCommand
{
    public const string Usage = "Usage: korvath map LEVEL.json -o FILE.png   (draw a level from above)";

    public static int Run(IReadOnlyList<string> args)
    {
        string? level = null, output = null;
        for (int i = 0; i < args.Count; i++)
        {
            // Arguments are judged left to right: help wins over later mistakes, but an earlier
            // mistake has already returned.
            if (args[i] is "--help" or "-h") { Console.Out.WriteLine(Usage); return Program.ExitOk; }
            if (args[i] is "-o" or "--output")
            {
                if (i + 1 >= args.Count) return UsageError($"{args[i]} expects a file name ending in .png");
                // The increment consumes the file name, so the loop does not take it for a level.
                // A repeated -o replaces the earlier name.
                output = args[++i];
            }
            else if (args[i].StartsWith('-')) return UsageError($"unknown option '{args[i]}'");
            else if (level == null) level = args[i];
            else return UsageError($"one level at a time (got '{level}' and '{args[i]}')");
        }
        if (level == null) return UsageError("which level file to draw");
        if (output == null || !output.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return UsageError("-o FILE.png: where to write the map");

        // No engine host is created here, so there are no unit templates to hand over, unlike in
        // the check command.
        var faults = LevelChecker.CheckFile(level, null);
        if (faults.Count > 0)
        {
            foreach (var f in faults) Console.Out.WriteLine(f.ToString());
            Console.Error.WriteLine($"korvath map: {level} has faults; no map drawn");
            return Program.ExitFailure;
        }
        try
        {
            LevelMap.Write(LevelFileReader.Load(level), FontPath, output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"korvath map: cannot write '{output}': {e.Message}");
            return Program.ExitFailure;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
        {
            // the drawing library's native part ships with the Linux build
            Console.Error.WriteLine($"korvath map: the map cannot be drawn on this system (SkiaSharp's native library is missing: {e.Message})");
            return Program.ExitFailure;
        }
        Console.Error.WriteLine($"Map of {level} written to {output}");
        return Program.ExitOk;
    }

    /// <summary>
    /// The face comes from the shipped data folder, so labels do not depend on installed fonts.
    /// </summary>
    public static string FontPath => Path.Combine(GameBoot.DataDirectory, "fonts", "DejaVuSans-Bold.ttf");

    static int UsageError(string what)
    {
        Console.Error.WriteLine($"korvath map: expected {what}");
        Console.Error.WriteLine(Usage);
        return Program.ExitUsage;
    }
}
