using System.Globalization;
using System.Text;

namespace App;

/// <summary>
/// Writes a bug-report folder: the replay of the play so far (ended at this frame, so it plays whole), the log, the
/// preferences and publisher settings in effect, the settings of this run as text, and a screenshot when there is a
/// window. Each part that cannot be written is named in the folder's settings.txt; nothing in the game is changed.
/// </summary>
public static class BugReport
{
    public const string ReplayName = "replay.korvath-replay", SettingsName = "settings.txt", ScreenshotName = "screenshot.png";

    /// <summary>A folder for an F9 report in the data folder (or the temporary folder without one), named by the clock and the frame.</summary>
    public static string NewFolder(string? dataDir, long frame)
        => Path.Combine(dataDir ?? Path.GetTempPath(), "bug-reports", string.Create(CultureInfo.InvariantCulture, $"bug-{DateTime.Now:yyyyMMdd-HHmmss}-frame{frame}"));

    /// <summary>Writes the report; returns the folder's full path, or throws an IO error when the folder itself cannot be made.</summary>
    public static string Write(string folder, EngineHost host, RunRecorder? recorder, string? dataDir, IReadOnlyList<string> args,
        Engine.Desktop.DesktopWindow? window)
    {
        string dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        var problems = new List<string>();
        void Try(string what, Action write)
        {
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{what}: {e.Message}"); }
        }

        long frame = host.TimeState.FrameCount;
        if (recorder != null) Try("replay", () => recorder.Writer.CopyTo(Path.Combine(dir, ReplayName), frame, Content.Replays.LevelDigest.DescribeEnd()));
        else problems.Add("replay: this run was not recorded");
        if (dataDir != null)
        {
            foreach (var name in new[] { DataFolder.LogFileName }.Concat(RunRecorder.StartFiles))
            {
                string from = Path.Combine(dataDir, name);
                if (File.Exists(from)) Try(name, () => CopyShared(from, Path.Combine(dir, name)));
            }
        }
        else problems.Add("log and preferences: there is no data folder");
        if (window != null)
        {
            var shot = window.SaveScreenshot(Path.Combine(dir, ScreenshotName));
            if (!shot.Saved) problems.Add($"screenshot: {shot.Error}");
        }
        else problems.Add("screenshot: headless run, nothing is drawn");

        var sb = new StringBuilder();
        sb.AppendLine($"version: {BuildIdentity.Version}");
        sb.AppendLine($"content: {BuildIdentity.ContentHash}");
        sb.AppendLine($"command line: {string.Join(' ', args)}");
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"seed: {host.Options.Seed}"));
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"frame: {frame}, game time {host.TimeState.GameTime:0.000} s, unscaled {host.TimeState.UnscaledTime:0.000} s"));
        sb.AppendLine($"screen: {host.ScreenSize.Width}x{host.ScreenSize.Height}, safe area {(host.SafeArea is { } s ? $"{s.X},{s.Y},{s.Width},{s.Height}" : "whole screen")}, scale {host.DisplayScale.ToString(CultureInfo.InvariantCulture)}, {(host.IsHeadless ? "headless" : host.FullScreen ? "full screen" : "window")}");
        sb.AppendLine($"scene: {host.Scenes.ActiveScene.Name}, paused: {host.IsPaused}");
        sb.AppendLine($"os: {Environment.OSVersion}, .NET {Environment.Version}");
        foreach (var p in problems) sb.AppendLine($"missing {p}");
        File.WriteAllText(Path.Combine(dir, SettingsName), sb.ToString());
        return dir;
    }

    // the log is open for writing: read it past the writer's share
    static void CopyShared(string from, string to)
    {
        using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var dst = new FileStream(to, FileMode.Create, FileAccess.Write);
        src.CopyTo(dst);
    }
}
