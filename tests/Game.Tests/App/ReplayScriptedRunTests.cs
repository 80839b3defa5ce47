using System.Text.Json;
using Content;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Replay;
using Engine.UI;

namespace Game.Tests.App;

/// <summary>
/// A person's play as the game reads it (presses on the buttons, a drag to run, a window in the background, a resize,
/// uneven frame times) played by the executable, recorded afresh with its checks, and played again to the same end.
/// Also the bug report of a run and the determinism of the whole bot game in parallel processes.
/// </summary>
public class ReplayScriptedRunTests
{
    const int W = 1080, H = 1920;

    /// <summary>Where the start screen's button sits, and the next screen's after it is pressed, found on a headless game of this build.</summary>
    static (Vector2 First, Vector2 Second) ButtonCentres()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = W, ScreenHeight = H, Seed = 1 });
        GameBoot.CreateServices(host, null, windowed: false);
        GameBoot.Register(host);
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        Vector2 Next()
        {
            UINextButton? Find() => host.FindObjectsOfType<UINextButton>().FirstOrDefault(b => b.IsShown && b.ClickButton?.TargetGraphic is { } g && g.SceneObject.ActiveInHierarchy);
            host.Until("a next button shown", () => Find() != null, 5f);
            host.RunSeconds(0.5f);
            var r = Find()!.ClickButton!.RectTransform.ScreenRect;
            return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        }
        var first = Next();
        host.ScriptedInput.PointerDown(first); host.Frame(); host.ScriptedInput.PointerUp(); host.Frame();
        return (first, Next());
    }

    static void WriteScript(string path, Vector2 first, Vector2 second)
    {
        var header = new ReplayHeader
        {
            GameVersion = global::App.BuildIdentity.Version, ContentHash = global::App.BuildIdentity.ContentHash,
            Seed = 1, Width = W, Height = H, FrameSeconds = 1f / 60f, Headless = true,
        };
        using var w = new ReplayWriter(path, header);
        var f = ReplayFrame.Initial(header);
        long frame = 0;
        void Frames(int n, Func<int, ReplayFrame, ReplayFrame>? step = null)
        {
            for (int i = 0; i < n; i++) { if (step != null) f = step(i, f); w.WriteFrame(++frame, f); }
        }
        Frames(90);
        // a press and a release on the start button, then on the next screen's
        Frames(2, (_, s) => s with { Pointer = first, PointerDown = true });
        Frames(60, (_, s) => s with { PointerDown = false });
        Frames(2, (_, s) => s with { Pointer = second, PointerDown = true });
        Frames(120, (_, s) => s with { PointerDown = false });
        // a drag up the screen to run, frames of a window's uneven lengths
        var from = new Vector2(W / 2f, H / 3f);
        Frames(240, (i, s) => s with
        {
            PointerDown = true, Pointer = from + new Vector2(MathF.Sin(i * 0.05f) * 120f, Math.Min(i, 40) * 5f),
            FrameSeconds = i % 3 == 0 ? 1f / 50f : 1f / 72f,
        });
        // the window goes to the background while held, comes back, is resized and dragged on
        Frames(45, (_, s) => s with { Paused = true, PointerDown = false, FrameSeconds = 1f / 60f });
        Frames(30, (_, s) => s with { Paused = false });
        Frames(180, (i, s) => s with { ScreenHeight = 1700, PointerDown = true, Pointer = new Vector2(W / 2f + i, 500f), Scroll = i == 10 ? 1f : 0f });
        Frames(60, (_, s) => s with { PointerDown = false, KeysLow = 1UL << (int)Key.Space });
        Frames(60, (_, s) => s with { KeysLow = 0 });
        // a pad plugged in mid-level (which pauses), Start to go on, the stick leaned to run and let go
        Frames(30, (_, s) => s with { PadConnected = true });
        Frames(2, (_, s) => s with { PadButtons = 1 << (int)PadButton.Start });
        Frames(30, (_, s) => s with { PadButtons = 0 });
        Frames(120, (i, s) => s with { PadLeftX = MathF.Min(1f, i / 30f) });
        Frames(60, (_, s) => s with { PadLeftX = 0f });
        w.Finish(frame);
    }

    [Fact]
    public void A_scripted_persons_run_replays_headless_to_the_same_checks_and_summary()
    {
        string dir = KorvathProcess.TempFolder();
        try
        {
            var (first, second) = ButtonCentres();
            string script = Path.Combine(dir, "script.korvath-replay"), recorded = Path.Combine(dir, "recorded.korvath-replay");
            WriteScript(script, first, second);

            var made = KorvathProcess.Run(new[] { "--headless", "--replay", script, "--record", recorded, "--summary", Path.Combine(dir, "a.json") });
            Assert.True(made.ExitCode == 0, made.ToString());
            var file = ReplayFile.Read(recorded);
            Assert.Null(file.Stop);
            // the run got into the first level, and its end state is on record
            var end = Assert.Single(file.Checkpoints).Text;
            Assert.StartsWith("end=Level01;", end);
            Assert.Contains(file.Frames, r => r.State.Paused);
            Assert.Contains(file.Frames, r => r.State.ScreenHeight == 1700);
            Assert.Contains(file.Frames, r => r.State.PadConnected && r.State.PadLeftX == 1f);

            var again = KorvathProcess.Run(new[] { "--headless", "--replay", recorded, "--summary", Path.Combine(dir, "b.json") });
            Assert.True(again.ExitCode == 0, again.ToString());
            Assert.Contains("Replay matched the recording: 1 checks", again.Out);
            Assert.Equal(File.ReadAllText(Path.Combine(dir, "a.json")), File.ReadAllText(Path.Combine(dir, "b.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_bug_report_holds_a_replay_that_plays_the_log_and_the_settings_of_the_run()
    {
        string dir = KorvathProcess.TempFolder();
        try
        {
            string report = Path.Combine(dir, "report"), data = Path.Combine(dir, "data");
            var r = KorvathProcess.Run(new[] { "--headless", "--frames", "300", "--seed", "7", "--bug-report", report, "--data-dir", data });
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains($"Bug report written to {report}", r.Out);
            foreach (var name in new[] { global::App.BugReport.ReplayName, global::App.BugReport.SettingsName, "korvath.log" })
                Assert.True(File.Exists(Path.Combine(report, name)), $"{name} is missing from the report: {string.Join(", ", Directory.GetFiles(report))}");
            string settings = File.ReadAllText(Path.Combine(report, global::App.BugReport.SettingsName));
            Assert.Contains("seed: 7", settings);
            Assert.Contains("missing screenshot: headless run", settings);

            var played = KorvathProcess.Run(new[] { "--headless", "--replay", Path.Combine(report, global::App.BugReport.ReplayName) });
            Assert.True(played.ExitCode == 0, played.ToString());
            // the state at the report's frame is checked too
            Assert.Contains("Replay matched the recording: 1 checks", played.Out);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task Three_bot_runs_of_the_whole_game_in_parallel_processes_end_with_the_same_summaries_and_checks()
    {
        string dir = KorvathProcess.TempFolder();
        try
        {
            // each run loads the machine for the others
            var runs = Enumerable.Range(0, 3).Select(i => Task.Run(() => KorvathProcess.Run(new[]
            {
                "--headless", "--autoplay", "--levels", "8", "--data-dir", Path.Combine(dir, $"data{i}"),
                "--record", Path.Combine(dir, $"run{i}.korvath-replay"), "--summary", Path.Combine(dir, $"run{i}.json"),
            }, guard: TimeSpan.FromMinutes(6)))).ToArray();
            var results = await Task.WhenAll(runs);
            foreach (var r in results) Assert.True(r.ExitCode == 0, r.ToString());

            var summaries = Enumerable.Range(0, 3).Select(i => File.ReadAllText(Path.Combine(dir, $"run{i}.json"))).ToArray();
            var checks = Enumerable.Range(0, 3).Select(i => ReplayFile.Read(Path.Combine(dir, $"run{i}.korvath-replay")).Checkpoints.Select(c => $"{c.Frame}: {c.Text}").ToArray()).ToArray();
            Assert.True(checks[0].Length >= 9, $"only {checks[0].Length} checks were recorded");
            for (int i = 1; i < 3; i++)
            {
                Assert.Equal(summaries[0], summaries[i]);
                Assert.Equal(checks[0], checks[i]);
            }
            using var doc = JsonDocument.Parse(summaries[0]);
            Assert.True(doc.RootElement.GetProperty("levels").GetArrayLength() >= 8);
        }
        finally { Directory.Delete(dir, true); }
    }
}
