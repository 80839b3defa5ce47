/*
 * Starts the game in its own process on a background task, finds its window with xdotool, sends it
 * F9 and waits for the game to end by itself. The report folder is then examined on disk, and its
 * replay is fed to a second, headless run. The order matters: the key has to land while the first
 * game is still running, and the report is read only after that game has exited.
 */
using System.Diagnostics;

namespace Game.Tests.App;

/// <summary>F9 pressed on the game's window, as an X key event: the bug report is written, said where, and its replay plays.</summary>
public class BugReportWindowTests
{
    static string Xdotool(params string[] args)
    {
        // ArgumentList passes each argument whole, so the pattern ^Korvath$ needs no shell
        // quoting.
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return o.Trim();
    }

    [DisplayFact]
    public void F9_on_the_window_writes_a_bug_report_with_a_screenshot_and_a_replay_that_plays()
    {
        // Declared first, so it is released last, after the temporary folder has been deleted.
        using var exclusive = WindowLock.Take();
        string dir = KorvathProcess.TempFolder();
        try
        {
            string data = Path.Combine(dir, "data");
            // Run blocks until the process exits, hence the task. The game has 8 seconds to live,
            // and the waits below use up 2.7 of them before the key is sent.
            var run = Task.Run(() => KorvathProcess.Run(new[] { "--seconds", "8", "--size", "540x960", "--data-dir", data }));
            // the window, once it is up and drawing
            string window = "";
            var wait = Stopwatch.StartNew();
            // Ends early if the game has already exited, so a failed start is not waited on for 20
            // seconds.
            while (window.Length == 0 && wait.Elapsed < TimeSpan.FromSeconds(20) && !run.IsCompleted)
            {
                Thread.Sleep(200);
                // xdotool prints one window id a line and the first is taken. No match gives empty
                // text, whose split still has one empty element, so the loop goes on.
                window = Xdotool("search", "--name", "^Korvath$").Split('\n')[0];
            }
            Assert.True(window.Length > 0, "the game's window did not appear");
            Thread.Sleep(2000);
            Xdotool("windowfocus", "--sync", window);
            // the focus change reaches the game a frame or two later; a person's press lasts a tenth of a second
            Thread.Sleep(700);
            Xdotool("key", "--delay", "100", "F9");
            var r = run.Result;
            Assert.True(r.ExitCode == 0, r.ToString());

            string reports = Path.Combine(data, "bug-reports");
            // The data folder is new, so one key press must leave exactly one report in it.
            string report = Assert.Single(Directory.GetDirectories(reports));
            Assert.Contains($"Bug report written to {report}", r.Out);
            foreach (var name in new[] { global::App.BugReport.ReplayName, global::App.BugReport.ScreenshotName, global::App.BugReport.SettingsName, "korvath.log" })
                Assert.True(File.Exists(Path.Combine(report, name)), $"{name} is missing: {string.Join(", ", Directory.GetFiles(report))}");
            Assert.True(new FileInfo(Path.Combine(report, global::App.BugReport.ScreenshotName)).Length > 1000);

            var played = KorvathProcess.Run(new[] { "--headless", "--replay", Path.Combine(report, global::App.BugReport.ReplayName) });
            Assert.True(played.ExitCode == 0, played.ToString());
            Assert.Contains("Replay matched the recording: 1 checks", played.Out);
        }
        finally { Directory.Delete(dir, true); }
    }
}
