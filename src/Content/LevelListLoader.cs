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
