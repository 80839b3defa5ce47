namespace Content.Levels;

/// <summary>Registers a scene for every level file in data/levels, under the file's name.</summary>
public static class LevelScenes
{
    public static string LevelsDirectory => Path.Combine(GameBoot.DataDirectory, "levels");

    /// <summary>
    /// Reads and checks every <c>*.json</c> in <paramref name="levelsDirectory"/> (default: data/levels beside the
    /// binary) and registers a builder for each under its file name, replacing a placeholder of the same name.
    /// With <paramref name="checkTemplates"/> the templates are checked now (registered, and building units), so
    /// register the templates first;
    /// they are checked again whenever a level is built. Throws <see cref="ContentFileException"/> for a bad file.
    /// Returns the levels read, in file-name order.
    /// </summary>
    public static IReadOnlyList<LevelFile> Register(EngineHost host, string? levelsDirectory = null, bool checkTemplates = true)
    {
        string dir = levelsDirectory ?? LevelsDirectory;
        var levels = new List<LevelFile>();
        if (!Directory.Exists(dir)) return levels;
        string root = Path.GetFullPath(dir);
        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            // a link that points out of the folder is refused like a list path that leaves it
            if (new FileInfo(path).ResolveLinkTarget(true) is { } target && !IsInside(root, target.FullName))
                throw new ContentFileException(path, "(file)", $"a level file inside {root}, not a link to {target.FullName}");
            var level = LevelFileReader.Load(path);
            if (checkTemplates) LevelBuilder.CheckTemplates(level, host.Templates);
            levels.Add(level);
        }
        foreach (var level in levels) Register(host, level);
        return levels;
    }

    static bool IsInside(string root, string path)
    {
        string r = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(r, StringComparison.Ordinal);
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
