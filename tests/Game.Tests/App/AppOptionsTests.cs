/*
 * Pins how a command line becomes an options object: the defaults, both ways of giving a value,
 * and the refusals. Good lines go through a shared helper that demands success, while bad lines
 * call the parser directly and look for a fragment of its error text.
 */
using App;

namespace Game.Tests.App;

public class AppOptionsTests
{
    /// <summary>
    /// The parser's error text is passed as the assertion message, so an unexpected refusal shows
    /// its reason in the test result.
    /// </summary>
    static AppOptions Parse(params string[] args)
    {
        Assert.True(AppOptions.TryParse(args, out var o, out string error), error);
        return o;
    }

    [Fact]
    public void NoArgumentsOpenAPhoneShapedWindowOnTheStartScene()
    {
        var o = Parse();
        Assert.False(o.Headless);
        Assert.Equal((540, 960), (o.Width, o.Height));
        // Limits that are not given stay null rather than zero, so a run without a limit can be
        // told apart.
        Assert.Null(o.Frames);
        Assert.Null(o.Seconds);
        Assert.Null(o.Scene);
        Assert.Null(o.DataDir);
        Assert.Equal(1, o.Seed);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The seed -7 begins with a dash yet must be taken as a value, not as an option.
        var o = Parse("--frames", "60", "--seconds", "2.5", "--screenshot", "out/shot.png", "--seed", "-7",
            "--data-dir", "/tmp/k", "--size", "720x1280", "--fullscreen", "--scene", "showcase");
        Assert.Equal(60, o.Frames);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/k", o.DataDir);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.SizeGiven);
        Assert.True(o.FullScreen);
        Assert.Equal("showcase", o.Scene);
    }

    [Fact]
    public void ValuesMayFollowAnEqualsSign()
    {
        // The size uses a capital X here and a small x elsewhere; both must separate width from
        // height.
        var o = Parse("--headless", "--frames=5", "--size=100X200", "--seed=3");
        Assert.True(o.Headless);
        Assert.Equal(5, o.Frames);
        Assert.Equal((100, 200), (o.Width, o.Height));
        Assert.Equal(3, o.Seed);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsAsked(string arg) => Assert.True(Parse(arg).Help);

    /// <summary>
    /// Sizes are probed from outside their range: 10 is below the smallest side of 64 and 100000
    /// above the largest of 16384. The seed 99999999999 does not fit 32 bits. An option name is not
    /// accepted as the scene's value, and a screenshot is refused once headless is given.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames expects a whole number of frames")]
    [InlineData("--frames 0", "(got '0')")]
    [InlineData("--frames -3", "(got '-3')")]
    [InlineData("--frames ten", "(got 'ten')")]
    [InlineData("--frames 1.5", "(got '1.5')")]
    [InlineData("--seconds 0", "--seconds expects a number of seconds above 0")]
    [InlineData("--seconds abc", "(got 'abc')")]
    [InlineData("--seconds NaN", "(got 'NaN')")]
    [InlineData("--screenshot", "--screenshot expects a file name ending in .png")]
    [InlineData("--screenshot shot.jpg", "(got 'shot.jpg')")]
    [InlineData("--seed x", "--seed expects a whole number (got 'x')")]
    [InlineData("--seed 99999999999", "--seed expects a whole number")]
    [InlineData("--size 540", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size 540x", "(got '540x')")]
    [InlineData("--size x960", "(got 'x960')")]
    [InlineData("--size 10x10", "each 64 to 16384")]
    [InlineData("--size 100000x960", "(got '100000x960')")]
    [InlineData("--data-dir", "--data-dir expects a folder")]
    [InlineData("--scene", "--scene expects a scene name")]
    [InlineData("--scene --headless", "--scene expects a scene name")]
    [InlineData("--headless=yes", "--headless takes no value (got 'yes')")]
    [InlineData("--levels-dir", "--levels-dir expects a folder holding levels.json")]
    [InlineData("--levels-dir /nowhere/levels", "(got '/nowhere/levels')")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--level=3", "unknown option '--level'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    public void BadCommandLinesAreRefusedNamingTheOptionAndWhatItExpects(string line, string expected)
    {
        Assert.False(AppOptions.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
    }
}
