/*
 * Discovers the assembly's concrete IBenchmark types by reflection and runs them one after
 * another, in ordinal name order. With no arguments all of them run; otherwise only those named.
 */
using System.Reflection;

namespace Bench;

/// <summary>A scenario benchmark: prints its figures beside a baseline measured in the same run.</summary>
public interface IBenchmark
{
    /// <summary>Name used on the command line.</summary>
    string Name { get; }
    string Description { get; }
    void Run();
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A new benchmark needs no registration, only a public parameterless constructor, without
        // which CreateInstance throws.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length > 0 && (args[0] == "--list" || args[0] == "-l"))
        {
            foreach (var b in all) Console.WriteLine($"{b.Name,-24} {b.Description}");
            return 0;
        }
        // Filtering the sorted list means argument order is ignored and a name given twice runs
        // once.
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        // Checked before the first run, so one misspelt name stops the whole batch with exit code
        // 2.
        var unknown = args.Where(a => all.All(b => b.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"Unknown benchmark: {string.Join(", ", unknown)}. Known: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run();
            Console.WriteLine();
        }
        return 0;
    }
}
