/*
 * Checks the allocations option at two levels: parsing in-process, then a real headless run whose
 * printed statistics are matched.
 */
using App;

namespace Game.Tests.App;

public class AllocationsOptionTests
{
    [Fact]
    public void Allocations_turns_the_stats_on_and_is_listed()
    {
        Assert.True(AppOptions.TryParse(["--allocations"], out var o, out string error), error);
        // No separate statistics option is passed, so the allocations flag alone must switch them
        // on.
        Assert.True(o.Stats);
        Assert.True(o.Allocations);
        Assert.Contains("--allocations", AppOptions.Usage);
        Assert.False(AppOptions.TryParse(["--allocations=yes"], out _, out error));
        Assert.Contains("--allocations takes no value (got 'yes')", error);
    }

    [Fact]
    public void A_run_with_allocations_says_who_allocated_and_how_much_was_outside_every_charged_call()
    {
        string data = Path.Combine(KorvathProcess.TempFolder(), "data");
        var r = KorvathProcess.Run(["--headless", "--scene", "Level10", "--stage", "2", "--autoplay", "--frames", "240", "--data-dir", data, "--allocations"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // 240 frames were asked for and the first 60 are left out, which leaves 180.
        Assert.Contains("stats: 180 frames after the first 60", r.Out);
        // The figure outside charged calls may be negative, so only that one admits a minus sign.
        Assert.Matches(@"stats: allocated \d+ B in charged calls and -?\d+ B outside them", r.Out);
    }
}
