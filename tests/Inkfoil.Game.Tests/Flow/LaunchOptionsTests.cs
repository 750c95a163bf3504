/*
 * Checks how LaunchOptions.Parse reads an argument array and which message each bad command line
 * produces. Good lines have their properties read back from the result, while bad ones go through
 * AssertOneLineError, which holds Parse and TryParse to the same text. Theory rows written as one
 * string are split on single spaces, so an empty or blank value cannot be written that way and is
 * passed as an array element instead.
 */
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

public class LaunchOptionsTests
{
    [Fact]
    public void NoArguments_GiveAWindowedDefaultRun()
    {
        var o = LaunchOptions.Parse(Array.Empty<string>());
        Assert.False(o.Headless);
        // Zero means no frame count was given. It cannot be confused with a typed value, because
        // an explicit --frames 0 is refused.
        Assert.Equal(0, o.Frames);
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Null(o.Scene);
        Assert.Equal(AdsMode.Always, o.Ads);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void EveryOption_IsRead()
    {
        // The seed -42 starts with a dash and is still taken as a value, whereas --headless
        // straight after --frames counts as a missing value.
        var o = LaunchOptions.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--seed", "-42", "--frames", "180", "--autoplay",
            "--screenshot-dir", "shots", "--screenshot-every", "30", "--channel", "oppo",
            "--ads", "random", "--window", "720x1280", "--scene", "sandbox",
        });
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(180, o.Frames);
        Assert.True(o.Autoplay);
        Assert.Equal("shots", o.ScreenshotDir);
        Assert.Equal(30, o.ScreenshotEvery);
        Assert.Equal("oppo", o.Channel);
        Assert.Equal(AdsMode.Random, o.Ads);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("sandbox", o.Scene);
    }

    [Theory]
    [InlineData("--headless --frames 120", true, 120)]
    [InlineData("--frames=5 --headless", true, 5)]
    [InlineData("--frames 1", false, 1)]
    public void HeadlessAndFrames(string line, bool headless, int frames)
    {
        // The row "--frames=5 --headless" splits into two arguments, so a value joined by an
        // equals sign must read like a separate one, in whatever order the options come.
        var o = LaunchOptions.Parse(line.Split(' '));
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
    }

    [Theory]
    [InlineData("always", AdsMode.Always)]
    [InlineData("never", AdsMode.Never)]
    [InlineData("random", AdsMode.Random)]
    public void AdsModes(string value, AdsMode expected) =>
        Assert.Equal(expected, LaunchOptions.Parse(new[] { "--ads", value }).Ads);

    [Fact]
    public void ScreenshotDirAlone_DefaultsToEverySixtyFrames() =>
        Assert.Equal(60, LaunchOptions.Parse(new[] { "--screenshot-dir", "d" }).ScreenshotEvery);

    /// <summary>
    /// The rows separate form from range: 540x is malformed and gets the WIDTHxHEIGHT message,
    /// while 10x10 is well formed but below 120x160 and gets the range message. The seed
    /// 99999999999 is above 2147483647 and is reported like text that is no number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames ten", "--frames expects a whole number, got 'ten'")]
    [InlineData("--frames 0", "--frames must be at least 1, got 0")]
    [InlineData("--frames -3", "--frames must be at least 1, got -3")]
    [InlineData("--seed 1.5", "--seed expects a whole number, got '1.5'")]
    [InlineData("--seed 99999999999", "--seed expects a whole number, got '99999999999'")]
    [InlineData("--ads sometimes", "--ads expects always, never or random, got 'sometimes'")]
    [InlineData("--window 540", "--window expects WIDTHxHEIGHT such as 540x960, got '540'")]
    [InlineData("--window 540x", "--window expects WIDTHxHEIGHT such as 540x960, got '540x'")]
    [InlineData("--window -540x960", "--window expects WIDTHxHEIGHT such as 540x960, got '-540x960'")]
    [InlineData("--window 10x10", "--window size 10x10 is out of range (120x160 to 16384x16384)")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--screenshot-every 10", "--screenshot-every needs --screenshot-dir")]
    [InlineData("--headless --screenshot-dir d", "--screenshot-dir needs a window; drop --headless")]
    public void BadCommandLines_GiveOneLineErrors(string line, string message)
        => AssertOneLineError(line.Split(' '), message);

    /// <summary>
    /// An empty argument of its own gets a longer message than --data-dir= with nothing after the
    /// sign, and a value of two spaces counts as empty too.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--channel", "")]
    [InlineData("--scene", "")]
    public void AnEmptyValue_IsAnError_NotTheDefault(string option, string value)
        => AssertOneLineError(new[] { "--headless", option, value }, $"{option} needs a value, got an empty one");

    private static void AssertOneLineError(string[] args, string message)
    {
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));
        Assert.Equal(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // TryParse must not throw on the same arguments: it returns false, leaves the options null
        // and hands back the text the exception carried.
        Assert.False(LaunchOptions.TryParse(args, out var o, out var error));
        Assert.Null(o);
        Assert.Equal(message, error);
    }
}
