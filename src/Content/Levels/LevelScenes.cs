namespace Content.Levels;

/// <summary>Registers a scene for every level file in data/levels, under the file's name.</summary>
public static class LevelScenes
{
    public static string LevelsDirectory => Path.Combine(GameBoot.DataDirectory, "levels");

    /// <summary>
    /// Reads and checks every <c>*.json</c> in <paramref name="levelsDirectory"/> (default: data/levels beside the
    /// binary; it must be there, with at least one file, each inside the content folder that holds it) and registers a builder for each under its file name, replacing a placeholder of the same name.
    /// With <paramref name="checkTemplates"/> the templates are checked now (registered, and building units), so
    /// register the templates first;
    /// they are checked again whenever a level is built. Throws <see cref="ContentFileException"/> for a bad file.
    /// Returns the levels read, in file-name order.
    /// </summary>
    public static IReadOnlyList<LevelFile> Register(EngineHost host, string? levelsDirectory = null, bool checkTemplates = true)
    {
        string dir = levelsDirectory ?? LevelsDirectory;
        var levels = new List<LevelFile>();
        // without level files the list's scenes would be empty skies that never end
        if (!Directory.Exists(dir)) throw new ContentFileException(dir, "(folder)", "a folder of level files (*.json); it is missing");
        var paths = Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal).ToArray();
        if (paths.Length == 0) throw new ContentFileException(dir, "(folder)", "at least one level file (*.json); the folder is empty");
        string contentRoot = Path.GetDirectoryName(Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar)) ?? dir;
        foreach (var path in paths)
        {
            LevelFileReader.CheckInsideContent(path, contentRoot);
            var level = LevelFileReader.Load(path);
            if (checkTemplates) LevelBuilder.CheckTemplates(level, host.Templates);
            levels.Add(level);
        }
        foreach (var level in levels) Register(host, level);
        return levels;
    }

    static readonly Dictionary<string, LevelFile> registered = new(StringComparer.Ordinal);

    static LevelScenes() => StaticReset.Register(registered.Clear);

    /// <summary>The level last registered under a scene name, for reloading its file.</summary>
    public static LevelFile? Find(string sceneName) => registered.GetValueOrDefault(sceneName);

    /// <summary>Registers one checked level under its name, replacing what was registered before.</summary>
    public static void Register(EngineHost host, LevelFile level)
    {
        var layout = LevelLayout.Compute(level);
        registered[level.Name] = level;
        host.Scenes.Register(level.Name, _ => LevelBuilder.Build(level, layout, host));
    }
}
