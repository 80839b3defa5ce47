using System.Text.RegularExpressions;

namespace Game.Tests.App;

/// <summary>
/// The game as the benchmark plays it, in its own process: the bot fights a whole stage (29 s of game time after the
/// first 60 frames) and the main thread makes no garbage at all: Jitter's lists, the fight's reserve, the units' timers
/// and delegates, the stages' lines and the texts are all made at load. On failure the ledger says who allocated.
/// </summary>
public class WarmFightAllocationTests
{
    [Theory]
    [InlineData("Level09", 2)] // the busiest road
    [InlineData("Level10", 2)] // the heaviest arena
    [InlineData("Level05", 3)] // a boss that shells, sweeps and loses its armour
    [InlineData("Level08", 1)] // a road, then stands held by manual aim, cleared one after another
    public void The_bots_fight_makes_no_garbage_once_warm(string scene, int stage)
    {
        string data = Path.Combine(KorvathProcess.TempFolder(), "data");
        var r = KorvathProcess.Run(["--headless", "--scene", scene, "--stage", stage.ToString(), "--autoplay", "--frames", "1800", "--data-dir", data, "--allocations"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var total = Regex.Match(r.Out, @"stats: allocated (\d+) B in charged calls and (-?\d+) B outside them");
        Assert.True(total.Success, r.ToString());
        var rows = Regex.Matches(r.Out, @"stats: allocated (\d+) B by (\S+) \(([^)]*)\)").Select(m => (Bytes: long.Parse(m.Groups[1].Value), Source: m.Groups[2].Value, Phase: m.Groups[3].Value)).ToList();
        string who = string.Join("\n", rows.Select(x => $"{x.Bytes} B by {x.Source} ({x.Phase})"));

        // a first use left in a fight (a routine started, a delegate made, a list grown, a line of text) is 24-300 B
        long inAll = long.Parse(total.Groups[1].Value) + long.Parse(total.Groups[2].Value);
        Assert.True(inAll == 0, $"{scene} stage {stage}: {inAll} B after the warm-up\n{who}");
        Assert.Empty(rows);
    }
}
