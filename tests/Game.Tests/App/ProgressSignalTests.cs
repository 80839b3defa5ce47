using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Game.Tests.App;

/// <summary>
/// The executable ended from outside while the bot plays: killed outright right after a win, or hung up on (its
/// terminal closed). What was won is saved either way.
/// </summary>
public class ProgressSignalTests
{
    const string WonLine = "Progress saved as the level ended won";

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SigHup = 1;

    static int SavedView(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        using var save = JsonDocument.Parse(prefs.RootElement.GetProperty("GameSave").GetString()!);
        return save.RootElement.GetProperty("CurrentViewLevel").GetInt32();
    }

    /// <summary>Starts the bot on many levels and returns once it said it saved a won level, with what it said so far.</summary>
    static (Process Process, List<string> Lines) StartUntilWon(string data)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "korvath.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--levels", "8", "--no-ads", "--data-dir", data }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        var lines = new List<string>();
        var won = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains(WonLine)) won.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // a guard against a bot that never wins, not a measure of speed
        if (!won.Wait(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the bot never won a level:\n" + string.Join('\n', lines));
        }
        return (p, lines);
    }

    [Fact]
    public void Killed_outright_right_after_a_win_the_next_run_goes_on_from_the_next_level()
    {
        string dir = KorvathProcess.TempFolder();
        string data = Path.Combine(dir, "data");
        var (p, lines) = StartUntilWon(data);
        p.Kill(); // SIGKILL: no handler runs
        p.WaitForExit();
        Assert.NotEqual(0, p.ExitCode);
        Assert.True(SavedView(data) >= 1, string.Join('\n', lines));

        string summary = Path.Combine(dir, "second.json");
        var r = KorvathProcess.Run(["--headless", "--autoplay", "--levels", "1", "--no-ads", "--data-dir", data, "--summary", summary]);
        Assert.True(r.ExitCode == 0, r.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(summary));
        string first = doc.RootElement.GetProperty("levels")[0].GetProperty("level").GetString()!;
        Assert.NotEqual("Level01", first);
        Assert.Contains("Saved progress: level 2", r.Out);
    }

    [Fact]
    public void A_hang_up_during_play_ends_the_run_cleanly_with_every_win_saved()
    {
        string data = Path.Combine(KorvathProcess.TempFolder(), "data");
        var (p, lines) = StartUntilWon(data);
        // into the next level, then the terminal goes away
        Thread.Sleep(300);
        Assert.Equal(0, kill(p.Id, SigHup));
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            Assert.Fail("a hang-up did not end the run");
        }
        p.WaitForExit();
        string said;
        lock (lines) said = string.Join('\n', lines);
        Assert.True(p.ExitCode == 0, said);
        Assert.Contains("Korvath stopped (interrupted)", said);
        int wins = lines.Count(l => l.Contains(WonLine));
        Assert.True(SavedView(data) >= wins && wins >= 1, said);
    }
}

/// <summary>The executable with too little memory to play: it says so once and stops, never logging failures for ever.</summary>
public class OutOfMemoryRunTests
{
    [Fact]
    public void Running_out_of_memory_is_said_once_and_ends_the_run_with_code_one()
    {
        string data = Path.Combine(KorvathProcess.TempFolder(), "data");
        var r = KorvathProcess.Run(["--headless", "--autoplay", "--levels", "3", "--no-ads", "--data-dir", data],
            info => info.Environment["DOTNET_GCHeapHardLimit"] = "0x800000");
        Assert.True(r.ExitCode == 1, r.ToString());
        string said = r.Out + r.Err;
        Assert.True(said.Split('\n').Count(l => l.Contains("ran out of memory")) == 1, r.ToString());
        Assert.DoesNotContain("OutOfMemoryException", said);
    }
}
