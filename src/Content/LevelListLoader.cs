using System.Text.Json;
using DorivIriver.Korvath;

namespace Content;

/// <summary>Reads the level list (data/levels.json): the levels in play order, each by the path of its scene.</summary>
public static class LevelListLoader
{
    public static LevelBundle Load(string path)
    {
        return Parse(ContentJson.ReadText(path, "a readable level list"), path);
    }

    /// <summary>Parses the text of a level list; file names the source in errors.</summary>
    public static LevelBundle Parse(string text, string file)
    {
        using (var doc = ContentJson.Parse(text, file))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentFileException(file, "(root)", "an object with a \"Levels\" list");
            AllowOnly(root, file, "(root)", "Levels");
            if (!root.TryGetProperty("Levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
                throw new ContentFileException(file, "Levels", "a list of levels");
            if (levels.GetArrayLength() == 0)
                throw new ContentFileException(file, "Levels", "at least one level");

            var bundle = new LevelBundle();
            int i = 0;
            foreach (var item in levels.EnumerateArray())
            {
                string field = $"Levels[{i}]";
                if (item.ValueKind != JsonValueKind.Object)
                    throw new ContentFileException(file, field, "an object with a \"ScenePath\"");
                AllowOnly(item, file, field, "ScenePath");
                if (!item.TryGetProperty("ScenePath", out var sp) || sp.ValueKind != JsonValueKind.String)
                    throw new ContentFileException(file, field + ".ScenePath", "a scene path text like \"Scenes/Level01" + Level.SceneExtension + "\"");
                string scenePath = sp.GetString()!;
                CheckScenePath(scenePath, file, field + ".ScenePath");
                bundle.Levels.Add(new Level { ScenePath = scenePath });
                i++;
            }
            return bundle;
        }
    }

    /// <summary>A misspelt member would otherwise be dropped without a word.</summary>
    static void AllowOnly(JsonElement e, string file, string field, params string[] names)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(names, p.Name) < 0)
                throw new ContentFileException(file, field == "(root)" ? p.Name : $"{field}.{p.Name}",
                    "only " + string.Join(", ", names.Select(n => $"\"{n}\"")) + $", not \"{p.Name}\"");
    }

    /// <summary>
    /// Every level of the list must be one of the level files (by scene name): another scene (the start scene, a
    /// showcase, a name with no file) makes a level that never ends.
    /// </summary>
    public static void CheckLevelsExist(LevelBundle bundle, IReadOnlyCollection<string> levelNames, string file, string folder = "data/levels")
    {
        for (int i = 0; i < bundle.Levels.Count; i++)
        {
            var level = bundle.Levels[i];
            if (levelNames.Contains(level.SceneName)) continue;
            string known = levelNames.Count == 0 ? "there are none" : string.Join(", ", levelNames.OrderBy(n => n, StringComparer.Ordinal));
            throw new ContentFileException(file, $"Levels[{i}].ScenePath",
                $"the scene of a level file in {folder} ({known}), not \"{level.ScenePath}\"");
        }
    }

    static void CheckScenePath(string scenePath, string file, string field)
    {
        string p = scenePath.Replace('\\', '/');
        // A level path never leaves the content folder.
        if (p.Length == 0 || p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':'))
            throw new ContentFileException(file, field, $"a relative path inside the content folder, not \"{scenePath}\"");
        foreach (var part in p.Split('/'))
            if (part == ".." || part == "." || part.Length == 0)
                throw new ContentFileException(file, field, $"a path without empty, \".\" or \"..\" parts, not \"{scenePath}\"");
        if (!p.EndsWith(Level.SceneExtension, StringComparison.Ordinal) || Path.GetFileNameWithoutExtension(p).Length == 0)
            throw new ContentFileException(file, field, $"a scene file name ending in \"{Level.SceneExtension}\", not \"{scenePath}\"");
    }
}
