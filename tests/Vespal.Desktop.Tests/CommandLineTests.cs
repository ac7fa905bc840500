/*
 * Pins down how the game's command line is parsed, through CommandLine.Parse alone. Good input
 * must give the expected options and an empty error; a mistake must give null and a message that
 * names it.
 */
namespace Vespal.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value"; --fullscreen is a bare flag, and --size fills
        // both Width and Height.
        var options = CommandLine.Parse(
            ["--data-dir", "/tmp/d", "--frames=60", "--screenshot", "a.png", "--frame-stats=f.csv", "--size", "800x600", "--fullscreen", "--scene=placeholder", "--layout", "desktop"],
            out var error);

        Assert.Equal("", error);
        // The whole object is compared, so a value that lands in the wrong property fails as well.
        Assert.Equal(new CommandLine
        {
            DataDir = "/tmp/d", Frames = 60, Screenshot = "a.png", FrameStats = "f.csv", Width = 800, Height = 600, Fullscreen = true, Scene = "placeholder", Layout = "desktop",
        }, options);
    }

    [Fact]
    public void Screenshot_moments_are_read_as_invariant_seconds_in_order()
    {
        // Zero is a valid moment, and the decimal mark is a point whatever the machine's culture,
        // since the comma separates the moments.
        var options = CommandLine.Parse(["--screenshot", "a.png", "--screenshot-at=0,0.25,3,12.5"], out var error);

        Assert.Equal("", error);
        Assert.Equal([0, 0.25, 3, 12.5], options!.ScreenshotAt!);
    }

    [Fact]
    public void No_options_mean_the_defaults() =>
        Assert.Equal(new CommandLine(), CommandLine.Parse([], out _));

    /// <summary>
    /// Each row gives the start of the message, then the arguments. An option is not taken as
    /// another's value, so "--frames --fullscreen" lacks one. 99999999999 is beyond a 32-bit
    /// integer and is reported like 0 or -3. Screenshot moments must strictly rise, so "1,1" is
    /// refused just as "2,1" is.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--fullscreen")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--frames wants a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames wants a whole number of at least 1, not '-3'", "--frames", "-3")]
    [InlineData("--frames wants a whole number of at least 1, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "0x720")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "1280x-1")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "20000x720")]
    [InlineData("unknown option '--fullscreen=yes'", "--fullscreen=yes")]
    [InlineData("--screenshot-at wants seconds", "--screenshot", "a.png", "--screenshot-at", "2,1")]
    [InlineData("--screenshot-at wants seconds", "--screenshot", "a.png", "--screenshot-at", "1,1")]
    [InlineData("--screenshot-at wants seconds", "--screenshot", "a.png", "--screenshot-at", "1,,2")]
    [InlineData("--screenshot-at wants seconds", "--screenshot", "a.png", "--screenshot-at", "0.5s")]
    [InlineData("--screenshot-at wants seconds", "--screenshot", "a.png", "--screenshot-at=-1")]
    [InlineData("--screenshot-at needs --screenshot FILE", "--screenshot-at", "1")]
    [InlineData("--layout wants mobile or desktop, not 'tablet'", "--layout", "tablet")]
    public void A_mistake_is_named(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        // Only the start is compared, so a message may go on with further help.
        Assert.StartsWith(expected, error);
    }
}
