using System.Text.Json;

namespace Content.Levels;

/// <summary>
/// Checks level files as a designer's editor would on save, without building them: every fault of every file as a
/// <see cref="Fault"/> with its line and column. Reads files only; never starts a scene or runs a frame.
/// </summary>
public static class LevelChecker
{
    /// <summary>One fault: where it is, the field (a JSON path) and what was expected there.</summary>
    public readonly record struct Fault(string File, int Line, int Column, string Field, string Message)
    {
        public override string ToString() => $"{File}:{Line}:{Column}: {Field}: {Message}";
    }

    /// <summary>The level files the arguments name: files as given, folders by their <c>*.json</c> in name order.</summary>
    public static List<string> Expand(IEnumerable<string> paths, List<Fault> faults)
    {
        var files = new List<string>();
        foreach (var p in paths)
        {
            if (Directory.Exists(p) && File.Exists(Path.Combine(p, "levels.json")))
            {
                // a folder laid out as the game's data (or one for --levels-dir): its list, and the files in levels/
                files.AddRange(CheckList(p, faults));
            }
            else if (Directory.Exists(p))
            {
                var found = Directory.GetFiles(p, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
                if (found.Count == 0) faults.Add(new Fault(p, 1, 1, "(folder)", "expected a folder holding level files (*.json); none found"));
                files.AddRange(found);
            }
            else if (File.Exists(p)) files.Add(p);
            else faults.Add(new Fault(p, 1, 1, "(file)", "expected a level file or a folder of them; nothing is there"));
        }
        return files;
    }

    /// <summary>The level list of a folder, each level it names found in its levels/ folder; the level files to check.</summary>
    static List<string> CheckList(string folder, List<Fault> faults)
    {
        string list = Path.Combine(folder, "levels.json");
        string levels = Path.Combine(folder, "levels");
        var files = Directory.Exists(levels)
            ? Directory.GetFiles(levels, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();
        string text;
        try { text = File.ReadAllText(list); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add(new Fault(list, 1, 1, "(file)", "expected a readable level list: " + e.Message));
            return files;
        }
        var positions = new JsonPositions(text);
        try
        {
            var bundle = LevelListLoader.Parse(text, list);
            var names = files.Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet(StringComparer.Ordinal);
            for (int i = 0; i < bundle.Levels.Count; i++)
                if (!names.Contains(bundle.Levels[i].SceneName))
                {
                    string field = $"Levels[{i}].ScenePath";
                    var (l, c) = positions.Find(field);
                    faults.Add(new Fault(list, l, c, field, $"expected a level whose file is in the folder: no {Path.Combine(levels, bundle.Levels[i].SceneName + ".json")}"));
                }
        }
        catch (ContentFileException e)
        {
            var (l, c) = e.InnerException is JsonException j ? ((int)(j.LineNumber ?? 0) + 1, (int)(j.BytePositionInLine ?? 0) + 1) : positions.Find(e.Field);
            faults.Add(new Fault(list, l, c, e.Field, "expected " + e.Expected));
        }
        return files;
    }

    /// <summary>Every fault of one file; <paramref name="templates"/> null leaves the template names unchecked.</summary>
    public static List<Fault> CheckFile(string path, TemplateRegistry? templates)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<Fault> { new(path, 1, 1, "(file)", "expected a readable level file: " + e.Message) };
        }
        return CheckText(text, path, templates);
    }

    public static List<Fault> CheckText(string text, string path, TemplateRegistry? templates)
        => Describe(text, path, LevelFileReader.Check(text, path, templates).Faults);

    /// <summary>The reader's faults of a text, each with its line and column.</summary>
    public static List<Fault> Describe(string text, string path, IReadOnlyList<ContentFileException> found)
    {
        var faults = new List<Fault>(found.Count);
        if (found.Count == 0) return faults;
        var positions = new JsonPositions(text);
        foreach (var f in found)
        {
            if (f.InnerException is JsonException syntax)
            {
                // the parser's own place: lines from 0, and the column in bytes
                int line = (int)(syntax.LineNumber ?? 0);
                string said = f.Expected;
                int cut = said.IndexOf(" LineNumber:", StringComparison.Ordinal);
                if (cut > 0) said = said[..cut];
                faults.Add(new Fault(path, line + 1, (int)(syntax.BytePositionInLine ?? 0) + 1, "(syntax)", "expected " + said));
                continue;
            }
            var (l, c) = positions.Find(f.Field);
            faults.Add(new Fault(path, l, c, f.Field, "expected " + f.Expected));
        }
        // in the file's order, as an editor lists them
        return faults.OrderBy(f => f.Line).ThenBy(f => f.Column).ToList();
    }
}
