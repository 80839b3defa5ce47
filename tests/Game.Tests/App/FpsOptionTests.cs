/*
 * Checks how AppOptions.TryParse reads --fps and --stage, and how it refuses them. Bad lines are
 * split on spaces into arguments and must return false with an error containing the expected
 * words. Some refusals hang on a second option: --fps together with --headless, and --stage
 * without --scene.
 */
using App;

namespace Game.Tests.App;

public class FpsOptionTests
{
    /// <summary>
    /// Max, in either letter case, is stored as 0 and an absent option as null, so code reading Fps
    /// must tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--fps", "30" }, 30)]
    [InlineData(new[] { "--fps=144" }, 144)]
    [InlineData(new[] { "--fps", "max" }, 0)]
    [InlineData(new[] { "--fps", "MAX", "--frames", "10" }, 0)]
    public void Fps_sets_the_window_cap_or_none(string[] args, int? fps)
    {
        Assert.True(AppOptions.TryParse(args, out var o, out string error), error);
        Assert.Equal(fps, o.Fps);
    }

    /// <summary>
    /// Whole numbers from 1 to 1000 are taken: 0 and 1001 lie just outside, and 59.94 is not whole.
    /// A typed 0 is refused although max is stored as 0.
    /// </summary>
    [Theory]
    [InlineData("--fps", "--fps expects a number of frames a second, 1 to 1000, or max")]
    [InlineData("--fps 0", "(got '0')")]
    [InlineData("--fps -5", "(got '-5')")]
    [InlineData("--fps 1001", "(got '1001')")]
    [InlineData("--fps fast", "(got 'fast')")]
    [InlineData("--fps 59.94", "(got '59.94')")]
    [InlineData("--headless --fps max", "--fps sets the window's frame rate")]
    public void Bad_fps_is_refused_naming_what_it_expects(string line, string expected)
    {
        Assert.False(AppOptions.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Fps_is_listed() => Assert.Contains("--fps N|max", AppOptions.Usage);
}

public class StageOptionTests
{
    [Fact]
    public void Stage_starts_a_level_scene_at_a_stage()
    {
        Assert.True(AppOptions.TryParse(new[] { "--scene", "Level08", "--stage", "5" }, out var o, out string error), error);
        // The stage is kept as typed, counted from 1: 5 stays 5 and does not become an index of 4.
        Assert.Equal(5, o.Stage);
        Assert.Contains("--stage N", AppOptions.Usage);
    }

    [Theory]
    [InlineData("--scene Level01 --stage 0", "--stage expects a stage number, 1 for the first (got '0')")]
    [InlineData("--scene Level01 --stage x", "(got 'x')")]
    [InlineData("--stage 2", "--stage needs --scene")]
    public void Bad_stage_is_refused(string line, string expected)
    {
        Assert.False(AppOptions.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
    }
}
