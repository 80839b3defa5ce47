using System.Formats.Tar;
using System.IO.Compression;

namespace Game.Tests.Release;

/// <summary>The release archives tools/release.sh left in dist/, and what each must hold.</summary>
static class ReleaseArchives
{
    public static readonly string Version = global::App.GameVersion.Text;

    /// <summary>Each platform with its archive's extension, its executable, its window library and where the data sits.</summary>
    public static readonly (string Rid, string Ext, string Exe, string Native, string Data)[] Platforms =
    [
        ("linux-x64", "tar.gz", "korvath", "libraylib.so", ""),
        ("win-x64", "zip", "korvath.exe", "raylib.dll", ""),
        ("osx-x64", "tar.gz", "Korvath.app/Contents/MacOS/korvath", "Korvath.app/Contents/MacOS/libraylib.dylib", "Korvath.app/Contents/MacOS/"),
        ("osx-arm64", "tar.gz", "Korvath.app/Contents/MacOS/korvath", "Korvath.app/Contents/MacOS/libraylib.dylib", "Korvath.app/Contents/MacOS/"),
    ];

    /// <summary>The folder of the release archives: KORVATH_DIST, or dist/ at the top of the checkout.</summary>
    public static string? Folder()
    {
        if (Environment.GetEnvironmentVariable("KORVATH_DIST") is { Length: > 0 } given) return given;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvath.sln"))) return Path.Combine(dir.FullName, "dist");
        return null;
    }

    public static string ArchivePath(string rid, string ext) => Path.Combine(Folder() ?? "dist", $"korvath-{Version}-{rid}.{ext}");

    /// <summary>Every entry's path inside the archive, with the archive's own top folder (if any) left off, and its Unix mode.</summary>
    public static Dictionary<string, UnixFileMode> Entries(string archive)
    {
        var entries = new Dictionary<string, UnixFileMode>();
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries) entries[e.FullName] = (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF);
        }
        else
        {
            using var file = File.OpenRead(archive);
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e) entries[e.Name.TrimStart('.', '/')] = e.Mode;
        }
        string top = $"korvath-{Version}-";
        return entries.ToDictionary(kv => StripTop(kv.Key, top), kv => kv.Value);
    }

    static string StripTop(string path, string top)
    {
        if (!path.StartsWith(top, StringComparison.Ordinal)) return path;
        int slash = path.IndexOf('/');
        return slash < 0 ? "" : path[(slash + 1)..];
    }
}

/// <summary>A test of the release archives: skipped where none were made, but never in CI, which makes them first.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        string? folder = ReleaseArchives.Folder();
        bool any = folder != null && Directory.Exists(folder) && Directory.EnumerateFiles(folder, "korvath-*").Any();
        if (!any && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "no release archives in dist/: bash tools/release.sh makes them";
    }
}
