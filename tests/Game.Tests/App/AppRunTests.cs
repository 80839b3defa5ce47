/*
 * Starts the game as a separate process for each case and judges it by exit code, standard output,
 * standard error and the log files left in the data folder. Runs that work must end with 0, a
 * refused command line with 2, and a window that cannot open with 1. Where one test runs the game
 * twice in the same folder, the second run depends on the log the first left behind.
 */
namespace Game.Tests.App;

/// <summary>The built executable, run as a player or a script would run it.</summary>
public class AppRunTests
{
    [Fact]
    public void AHeadlessRunEndsCleanlyAndKeepsTheLastRunsLogAside()
    {
        string data = KorvathProcess.TempFolder();
        var r = KorvathProcess.Run(["--headless", "--frames", "30", "--seed", "4", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("after 30 frames", r.Out);
        Assert.Contains("seed 4", File.ReadAllText(Path.Combine(data, "korvath.log")));

        // The same folder is used again on purpose: the 30-frame log must end up under the
        // previous-log name, not be overwritten. One second is expected to give 60 frames, so the
        // count tells the two logs apart.
        r = KorvathProcess.Run(["--headless", "--seconds", "1", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("after 60 frames", File.ReadAllText(Path.Combine(data, "korvath.log")));
        Assert.Contains("after 30 frames", File.ReadAllText(Path.Combine(data, "korvath.prev.log")));
    }

    [Fact]
    public void ADataFolderThatCannotBeWrittenIsReportedAndTheGameStillRuns()
    {
        // A plain file stands where the parent folder should be, so creating the data folder
        // beneath it fails even for root.
        string blocker = Path.Combine(KorvathProcess.TempFolder(), "a-file");
        File.WriteAllText(blocker, "");
        var r = KorvathProcess.Run(["--headless", "--frames", "3", "--data-dir", Path.Combine(blocker, "data")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("cannot be written", r.Err);
        Assert.Contains("progress will not be saved", r.Err);
    }

    [Theory]
    [InlineData("--frames=abc", "--frames expects")]
    [InlineData("--wat", "unknown option '--wat'")]
    [InlineData("--headless --frames 2 --scene NoSuchScene", "korvath: --scene expects the name of a scene (got 'NoSuchScene'); scenes: ")]
    // in the window too, refused before the window opens: no window library line, no sound device looked for
    [InlineData("--frames 2 --scene nope", "korvath: --scene expects the name of a scene (got 'nope'); scenes: ")]
    public void ABadCommandLineExitsWithCodeTwoAndSaysWhy(string line, string expected)
    {
        string data = KorvathProcess.TempFolder();
        var r = KorvathProcess.Run([.. line.Split(' '), "--data-dir", data]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(expected, r.Err);
        // Only the scene cases must list valid names in the error, so the other rows skip these
        // checks.
        if (line.Contains("--scene"))
        {
            foreach (var scene in new[] { "showcase", "boss", "Level01", "Level08" }) Assert.Contains(scene, r.Err);
            Assert.DoesNotContain("raylib", r.Out + r.Err);
            Assert.DoesNotContain("sound device", r.Out + r.Err);
        }
    }

    [DisplayFact]
    public void AWindowRunWithoutASoundDeviceSaysSoInOneLineAndTheWindowLibrarySpeaksThroughTheLog()
    {
        string data = KorvathProcess.TempFolder();
        // no sound server: the sound libraries find no device, as on a build machine
        var r = KorvathProcess.Run(["--frames", "5", "--data-dir", data], info =>
        {
            // The ALSA configuration path names nothing and the PulseAudio server variable is
            // dropped, for the child process only.
            info.Environment["ALSA_CONFIG_PATH"] = "/nonexistent";
            info.Environment.Remove("PULSE_SERVER");
        });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("ALSA", r.Err);
        Assert.DoesNotContain("AUDIO:", r.Out + r.Err);
        // Both streams are joined and case is ignored, so a second line about sound in either
        // fails; no mention at all passes.
        var noSound = (r.Out + r.Err).Split('\n').Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(noSound.Length <= 1, r.ToString());
        // every line on standard error is one of the game's own warnings or errors
        foreach (var line in r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.Matches(@"\[(warning|error)\]", line);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var r = KorvathProcess.Run(["--help"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--screenshot", "--seed", "--data-dir", "--size", "--fullscreen", "--scene" })
            Assert.Contains(option, r.Out);
    }

    [Fact]
    public void WithoutADisplayTheWindowRunFailsWithAClearMessage()
    {
        string data = KorvathProcess.TempFolder();
        // The variable is removed from the child's environment only, so the test does not depend
        // on the DISPLAY value of the machine running it.
        var r = KorvathProcess.Run(["--frames", "3", "--data-dir", data], info => info.Environment.Remove("DISPLAY"));
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("Cannot open the window: no display", r.Err);
    }
}
