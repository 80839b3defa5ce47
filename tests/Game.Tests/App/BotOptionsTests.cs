/*
 * Passes argument arrays straight to AppOptions.TryParse, with no process started, and checks the
 * parsed bot options, the refusal texts and the usage text. A good line must return true with its
 * values filled in. A bad one must return false with an error that names the option or quotes the
 * value it was given.
 */
using App;

namespace Game.Tests.App;

/// <summary>The bot's three options: who plays, when the run stops, where the results go.</summary>
public class BotOptionsTests
{
    [Fact]
    public void Autoplay_levels_and_summary_are_read_and_absent_by_default()
    {
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out var none, out _));
        Assert.False(none.Autoplay);
        // Null keeps "not given" apart from a number; 0 could not serve, since --levels 0 is
        // refused below.
        Assert.Null(none.Levels);
        Assert.Null(none.Summary);

        Assert.True(AppOptions.TryParse(new[] { "--headless", "--autoplay", "--levels", "2", "--summary", "/tmp/s.json" }, out var o, out string error), error);
        Assert.True(o.Autoplay);
        Assert.Equal(2, o.Levels);
        Assert.Equal("/tmp/s.json", o.Summary);

        // Option and value joined by an equals sign arrive as one argument and must parse like the
        // two-argument form.
        Assert.True(AppOptions.TryParse(new[] { "--levels=3", "--summary=out/run.json" }, out var eq, out error), error);
        Assert.Equal(3, eq.Levels);
        Assert.Equal("out/run.json", eq.Summary);
    }

    [Theory]
    [InlineData("--levels", "--levels expects a whole number of levels, 1 or more")]
    [InlineData("--levels 0", "(got '0')")]
    [InlineData("--levels -1", "(got '-1')")]
    [InlineData("--levels two", "(got 'two')")]
    [InlineData("--levels 1.5", "(got '1.5')")]
    [InlineData("--summary", "--summary expects a file name for the JSON summary")]
    [InlineData("--summary /tmp", "(got '/tmp')")]
    [InlineData("--summary out/", "(got 'out/')")]
    [InlineData("--autoplay=yes", "--autoplay takes no value (got 'yes')")]
    public void Bad_values_name_the_option_and_what_it_expects(string line, string expected)
    {
        // Splitting turns "--levels 0" into two arguments, while "--levels" alone stays one and
        // tests the missing value.
        Assert.False(AppOptions.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_help_text_lists_the_three_options()
    {
        foreach (var name in new[] { "--autoplay", "--levels N", "--summary FILE" })
            Assert.Contains(name, AppOptions.Usage);
    }
}
