/*
 * Checks the --safe-area and --cheats options through AppOptions.TryParse, then one refusal
 * through Program.Main for its exit code. A safe area needs four whole numbers, a size above zero
 * and a place inside the window, whose size may come from --size or from the default.
 */
using App;

namespace Game.Tests.App;

public class HudOptionsTests
{
    [Fact]
    public void SafeAreaAndCheatsAreRead()
    {
        Assert.True(AppOptions.TryParse(["--size", "540x960", "--safe-area", "0,40,540,880", "--cheats"], out var o, out string error), error);
        Assert.Equal(new Rect(0, 40, 540, 880), o.SafeArea);
        Assert.True(o.Cheats);

        Assert.True(AppOptions.TryParse([], out var none, out _));
        Assert.Null(none.SafeArea);
        Assert.False(none.Cheats);
    }

    /// <summary>
    /// The fit has to be judged once the whole line is read. Checked on the spot against the
    /// default 540x960, the second line's 1000x1000 area would be refused, though it fits 1600x1000
    /// with its height filled exactly.
    /// </summary>
    [Fact]
    public void SafeAreaIsCheckedAgainstTheWindowSizeGivenAfterIt()
    {
        Assert.False(AppOptions.TryParse(["--safe-area", "0,0,1000,1000", "--size", "540x960"], out _, out string error));
        Assert.Contains("--safe-area", error);
        Assert.Contains("540x960", error);
        Assert.True(AppOptions.TryParse(["--safe-area", "0,0,1000,1000", "--size", "1600x1000"], out _, out error), error);
    }

    /// <summary>
    /// No --size is given, so the default 540x960 applies: 500 + 100 = 600 passes the width, and
    /// 900 + 100 = 1000 passes the height.
    /// </summary>
    [Theory]
    [InlineData("--safe-area", "expects X,Y,WIDTH,HEIGHT")]
    [InlineData("--safe-area=", "expects X,Y,WIDTH,HEIGHT")]
    [InlineData("--safe-area=1,2,3", "(got '1,2,3')")]
    [InlineData("--safe-area=0,0,0,100", "(got '0,0,0,100')")]
    [InlineData("--safe-area=-5,0,100,100", "(got '-5,0,100,100')")]
    [InlineData("--safe-area=a,b,c,d", "(got 'a,b,c,d')")]
    [InlineData("--safe-area=0,0,100.5,100", "(got '0,0,100.5,100')")]
    [InlineData("--safe-area=500,0,100,100", "does not fit inside the 540x960 window")]
    [InlineData("--safe-area=0,900,100,100", "does not fit inside the 540x960 window")]
    [InlineData("--cheats=yes", "--cheats takes no value")]
    public void MalformedOrOutOfWindowSafeAreaIsRefused(string arg, string expected)
    {
        Assert.False(AppOptions.TryParse([arg], out _, out string error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void ARefusedSafeAreaEndsTheRunWithTheUsageCode()
    {
        // Main runs inside the test's own process here, so its return value is the exit code.
        Assert.Equal(Program.ExitUsage, Program.Main(["--headless", "--frames", "1", "--safe-area", "0,0,9999,10"]));
    }
}
