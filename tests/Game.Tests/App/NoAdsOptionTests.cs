/*
 * Checks in process, without starting the game, that AppOptions.TryParse reads --no-ads as a bare
 * switch that stays off unless given.
 */
using App;

namespace Game.Tests.App;

public class NoAdsOptionTests
{
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--no-ads" }, true)]
    [InlineData(new[] { "--headless", "--no-ads", "--frames", "10" }, true)]
    public void No_ads_is_a_switch(string[] args, bool noAds)
    {
        Assert.True(AppOptions.TryParse(args, out var o, out string error), error);
        Assert.Equal(noAds, o.NoAds);
    }

    [Fact]
    public void No_ads_takes_no_value_and_is_listed()
    {
        // Any attached value fails the parse, even an affirmative one, and the reason comes back
        // in error.
        Assert.False(AppOptions.TryParse(new[] { "--no-ads=yes" }, out _, out string error));
        Assert.Contains("--no-ads takes no value", error);
        Assert.Contains("--no-ads", AppOptions.Usage);
    }
}
