using System.Text.RegularExpressions;

namespace Game.Tests.App;

/// <summary>
/// The game as the benchmark plays it, in its own process: the bot fights a whole stage (29 s of game time after the
/// first 60 frames) and the main thread makes next to no garbage. What is left is first-time growth inside Jitter (its
/// API takes no sizes): its buffers in the physics step, a body leaving the world, and its tree's query stack at a
/// behaviour's first deep ray cast. On failure the ledger says who allocated.
/// </summary>
public class WarmFightAllocationTests
{
    // the shipped stages give 2.5-5 KB in all, at most 536 B by any one source outside the physics step (a ray cast's
    // first deep query); a first use left in a fight (a routine started, a delegate made, a list grown, a line of text)
    // is 50-300 B more at a source, a table of the runtime growing several KB
    const long MostInAll = 8_000, MostBySource = 600;

    [Theory]
    [InlineData("Level09", 2)] // the busiest road
    [InlineData("Level10", 2)] // the heaviest arena
    [InlineData("Level05", 3)] // a boss that shells, sweeps and loses its armour
    public void The_bots_fight_makes_next_to_no_garbage_once_warm(string scene, int stage)
    {
        string data = Path.Combine(KorvathProcess.TempFolder(), "data");
        var r = KorvathProcess.Run(["--headless", "--scene", scene, "--stage", stage.ToString(), "--autoplay", "--frames", "1800", "--data-dir", data, "--allocations"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var total = Regex.Match(r.Out, @"stats: allocated (\d+) B in charged calls and (-?\d+) B outside them");
        Assert.True(total.Success, r.ToString());
        var rows = Regex.Matches(r.Out, @"stats: allocated (\d+) B by (\S+) \(([^)]*)\)").Select(m => (Bytes: long.Parse(m.Groups[1].Value), Source: m.Groups[2].Value, Phase: m.Groups[3].Value)).ToList();
        string who = string.Join("\n", rows.Select(x => $"{x.Bytes} B by {x.Source} ({x.Phase})"));

        long inAll = long.Parse(total.Groups[1].Value) + long.Parse(total.Groups[2].Value);
        Assert.True(inAll <= MostInAll, $"{scene} stage {stage}: {inAll} B after the warm-up\n{who}");
        Assert.Equal("0", total.Groups[2].Value);
        foreach (var (bytes, source, phase) in rows)
        {
            if (source == "Engine.Physics.PhysicsWorld" && phase == "FixedStep") continue;
            Assert.True(bytes <= MostBySource, $"{scene} stage {stage}: {source} ({phase}) made {bytes} B\n{who}");
        }
    }
}
