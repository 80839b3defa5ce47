/*
 * Inspects the built release archives and starts the Linux one as a separate process. The first
 * test reads only the archive listings and gathers every fault before it fails. The second unpacks
 * the Linux archive into a temporary folder, then asks for the version, has the bot play level 1
 * and, where a display exists, draws a window and examines the screenshot. Its game processes go
 * through Run with the environment from NoDotnet, so they cannot lean on an installed .NET.
 */
using System.Diagnostics;
using Game.Tests.App;
using Raylib_cs;

namespace Game.Tests.Release;

/// <summary>The downloads a player gets: what each archive holds, and the Linux one run as a player runs it.</summary>
public class ReleaseArchiveTests
{
    [ReleaseFact]
    public void EveryArchiveHoldsTheExecutableItsWindowLibraryAndTheData()
    {
        // Faults are collected, not asserted one by one, so a single run reports the gaps of all
        // platforms together.
        var faults = new List<string>();
        foreach (var p in ReleaseArchives.Platforms)
        {
            string archive = ReleaseArchives.ArchivePath(p.Rid, p.Ext);
            // Without an archive there are no entries to check, so the loop moves on to the next
            // platform.
            if (!File.Exists(archive)) { faults.Add($"{p.Rid}: no archive {archive}"); continue; }
            var entries = ReleaseArchives.Entries(archive);
            foreach (string need in new[] { p.Exe, p.Native, p.Data + "data/levels.json", p.Data + "data/levels/Level01.json", p.Data + "data/icon.png", p.Data + "data/fonts/DejaVuSans-Bold.ttf" })
                if (!entries.ContainsKey(need)) faults.Add($"{p.Rid}: {Path.GetFileName(archive)} lacks {need}");
            // the runtime inside: no installed .NET is needed (the Linux build is native code, its runtime in the executable)
            string? coreclr = p.Rid switch { "win-x64" => "coreclr.dll", "linux-x64" => null, _ => p.Data + "libcoreclr.dylib" };
            if (coreclr != null && !entries.ContainsKey(coreclr)) faults.Add($"{p.Rid}: not self-contained, {coreclr} missing");
            // Entries maps each name to its Unix mode. The owner's execute bit is checked only in
            // tar.gz archives, and a missing executable has already been reported above.
            if (p.Ext == "tar.gz" && entries.TryGetValue(p.Exe, out var mode) && (mode & UnixFileMode.UserExecute) == 0)
                faults.Add($"{p.Rid}: {p.Exe} is not executable in the archive");
        }
        var linux = ReleaseArchives.Entries(ReleaseArchives.ArchivePath("linux-x64", "tar.gz"));
        foreach (string need in new[] { "korvath.desktop", "korvath.png", "install-desktop-entry.sh" })
            if (!linux.ContainsKey(need)) faults.Add($"linux-x64 lacks {need}");
        foreach (string rid in new[] { "osx-x64", "osx-arm64" })
            if (!ReleaseArchives.Entries(ReleaseArchives.ArchivePath(rid, "tar.gz")).ContainsKey("Korvath.app/Contents/Info.plist"))
                faults.Add($"{rid}: the application bundle has no Info.plist");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [ReleaseFact]
    public void TheLinuxArchiveUnpackedIntoAnEmptyFolderPlaysWithoutDotnet()
    {
        string root = KorvathProcess.TempFolder();
        string archive = ReleaseArchives.ArchivePath("linux-x64", "tar.gz");
        Assert.True(File.Exists(archive), $"no archive {archive}");
        // Passes no setup, so tar is still found through the inherited PATH; the game itself is
        // started by its full path.
        var untar = Run("tar", ["-xzf", archive, "-C", root], root, null);
        Assert.True(untar.ExitCode == 0, untar.ToString());
        string game = Path.Combine(root, $"korvath-{ReleaseArchives.Version}-linux-x64", "korvath");
        Assert.True(File.Exists(game), $"the archive did not unpack to {game}");

        var version = Run(game, ["--version"], root, NoDotnet(root));
        Assert.True(version.ExitCode == 0, version.ToString());
        Assert.Equal($"Korvath {ReleaseArchives.Version}", version.Out.Trim());

        string summary = Path.Combine(root, "summary.json");
        // The data directory lies inside the temporary folder, and the windowed run gets another
        // one, so it does not start from this run's saved data.
        var won = Run(game, ["--headless", "--autoplay", "--levels", "1", "--summary", summary, "--data-dir", Path.Combine(root, "data1")], root, NoDotnet(root));
        Assert.True(won.ExitCode == 0, won.ToString());
        string json = File.ReadAllText(summary);
        using (var doc = System.Text.Json.JsonDocument.Parse(json))
            Assert.True(doc.RootElement.GetProperty("levels")[0].GetProperty("won").GetBoolean(), "the bot did not win level 1 with the release build:\n" + json);

        // Without a display the test ends here as passed, with only the headless part checked.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        string shot = Path.Combine(root, "shot.png");
        KorvathProcess.Result drawn;
        // The lock is held just while the windowed process runs; reading the image needs no
        // window.
        using (WindowLock.Take())
            drawn = Run(game, ["--frames", "10", "--size", "360x640", "--screenshot", shot, "--data-dir", Path.Combine(root, "data2")], root, NoDotnet(root));
        Assert.True(drawn.ExitCode == 0, drawn.ToString());
        Assert.Contains("First frame drawn", drawn.Out);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(Raylib.IsImageValid(image), "the release build's screenshot is not a readable PNG\n" + drawn);
            var distinct = new HashSet<int>();
            // Every second pixel in both directions is enough: 360x640 gives 180 x 320 = 57,600
            // samples.
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the three channels into one number, leaving alpha out: red 1, green 2,
                    // blue 3 becomes 65536 + 512 + 3 = 66051.
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(distinct.Count >= 8, $"the release build drew a blank window: {distinct.Count} distinct colours");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A player's environment: no dotnet on the path, no .NET variables, only the display.</summary>
    static Action<ProcessStartInfo> NoDotnet(string root) => info =>
    {
        string emptyBin = Path.Combine(root, "bin");
        Directory.CreateDirectory(emptyBin);
        // Clearing comes first, so only what is set below reaches the process. HOME points to the
        // temporary folder, and a display variable is passed on only if it exists here.
        info.Environment.Clear();
        info.Environment["PATH"] = emptyBin;
        info.Environment["HOME"] = root;
        foreach (string keep in new[] { "DISPLAY", "XAUTHORITY", "XDG_RUNTIME_DIR" })
            if (Environment.GetEnvironmentVariable(keep) is { } v) info.Environment[keep] = v;
    };

    /// <summary>
    /// The working directory is set before setup runs, so a setup could still override it. The
    /// process gets a limit of three minutes.
    /// </summary>
    static KorvathProcess.Result Run(string file, string[] args, string cwd, Action<ProcessStartInfo>? setup)
        => KorvathProcess.RunFile(file, args, info => { info.WorkingDirectory = cwd; setup?.Invoke(info); }, TimeSpan.FromMinutes(3));
}
