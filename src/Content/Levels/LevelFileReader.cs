using System.Globalization;

namespace Content.Levels;

/// <summary>
/// Reads and checks a level file. <see cref="Parse"/> stops with the first fault as a <see cref="ContentFileException"/>
/// naming the file, the field (a JSON path such as <c>stages[2].road.points</c>) and what was expected there;
/// <see cref="Check"/> gathers every fault it can find, each member checked on its own.
/// </summary>
public static partial class LevelFileReader
{
    /// <summary>The largest coordinate a level may use: far beyond any level, near enough for float precision.</summary>
    public const float MaxCoordinate = 5000f;

    public static LevelFile Load(string path)
    {
        return Parse(ContentJson.ReadText(path, "a readable level file"), path);
    }

    /// <summary>Reads the text of a level file; <paramref name="file"/> names it in messages and gives the level its name.</summary>
    public static LevelFile Parse(string text, string file)
    {
        var faults = new LevelFaults();
        var level = Read(text, file, faults);
        if (faults.Count > 0) throw faults.All[0];
        return level!;
    }

    /// <summary>
    /// Reads a level file's text and gathers every fault: the members, the layout once the members are sound, and
    /// with <paramref name="templates"/> the templates it names. The level is null when any fault was found.
    /// </summary>
    public static (LevelFile? Level, IReadOnlyList<ContentFileException> Faults) Check(string text, string file, TemplateRegistry? templates)
    {
        var faults = new LevelFaults();
        var level = Read(text, file, faults);
        if (templates != null)
        {
            foreach (var (name, field) in faults.Templates) CheckTemplate(file, name, field, templates, faults);
            if (level != null && faults.Count == 0) faults.Guard(() => LevelBuilder.CheckTemplates(level, templates));
        }
        return (faults.Count == 0 ? level : null, faults.All);
    }

    static LevelFile? Read(string text, string file, LevelFaults faults)
    {
        System.Text.Json.JsonDocument doc;
        try { doc = ContentJson.Parse(text, file); }
        catch (ContentFileException e) { faults.Add(e); return null; }
        using (doc)
        {
            var root = new Node(file, "", doc.RootElement, faults);
            var level = ReadLevel(root, file);
            if (level == null || faults.Count > 0) return null;
            // The geometry is checked as a whole: stages apart, roads that can be walked, arenas reached; then the
            // rules that make it playable to the end, each fault of every rule.
            var layout = faults.Guard(() => LevelLayout.Compute(level), null);
            if (layout != null)
                foreach (var fault in LevelRules.Faults(level, layout)) faults.Add(fault);
            return faults.Count > 0 ? null : level;
        }
    }

    /// <summary>
    /// A level file reached through a link must stay inside the content folder: the game reads what it ships, not a
    /// file from elsewhere on the machine.
    /// </summary>
    public static void CheckInsideContent(string path, string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string real = RealPath(path);
        if (!real.StartsWith(root, StringComparison.Ordinal))
            throw new ContentFileException(path, "(file)", $"a level file inside the content folder '{root.TrimEnd(Path.DirectorySeparatorChar)}', not a link to '{real}'");
    }

    /// <summary>The path with every link along it followed.</summary>
    static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        for (int guard = 0; guard < 40; guard++)
        {
            // the deepest part that is a link, followed once, then looked at again
            string? part = full, rest = "";
            bool followed = false;
            while (part != null && Path.GetPathRoot(part) != part)
            {
                var info = new FileInfo(part);
                if (info.LinkTarget != null)
                {
                    string target = Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(part)!);
                    full = rest.Length == 0 ? target : Path.Combine(target, rest);
                    followed = true;
                    break;
                }
                rest = rest.Length == 0 ? Path.GetFileName(part) : Path.Combine(Path.GetFileName(part), rest);
                part = Path.GetDirectoryName(part);
            }
            if (!followed) return full;
        }
        return full;
    }

    /// <summary>Every template the level names must be registered.</summary>
    public static void CheckTemplates(LevelFile level, TemplateRegistry templates)
    {
        var faults = new LevelFaults();
        CheckTemplates(level, templates, faults);
        if (faults.Count > 0) throw faults.All[0];
    }

    static void CheckTemplates(LevelFile level, TemplateRegistry templates, LevelFaults faults)
    {
        CheckTemplate(level.Path, level.PlayerTemplate, "player", templates, faults);
        foreach (var stage in level.Stages)
            foreach (var unit in stage.Units)
                CheckTemplate(level.Path, unit.Template, unit.Field + ".template", templates, faults);
    }

    static void CheckTemplate(string file, string name, string field, TemplateRegistry templates, LevelFaults faults)
    {
        if (templates.Contains(name)) return;
        var known = templates.Names.OrderBy(n => n, StringComparer.Ordinal).ToList();
        string list = known.Count == 0 ? "none are registered" : "registered: " + string.Join(", ", known);
        faults.Add(new ContentFileException(file, field, $"the name of a registered template, not \"{name}\" ({list})"));
    }

    internal static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    internal static string Pt(Vector3 p) => $"[{Num(p.X)}, {Num(p.Y)}, {Num(p.Z)}]";
}
