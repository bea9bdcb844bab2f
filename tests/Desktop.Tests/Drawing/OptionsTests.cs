/*
 * Checks how DesktopOptions.Parse turns a command line, given as an array of strings, into typed
 * options. Two tests read properties back from accepted lines, and a theory feeds refused ones and
 * expects an ArgumentException. Each test parses its own arrays, so they share no state and run in
 * any order.
 */
using Kolvex.Desktop;

namespace Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The path with a space is one array element, and -7 must be read as the seed's value
        // despite its leading dash.
        var o = DesktopOptions.Parse(["--headless", "--frames", "300", "--screenshot", "/tmp/a b/s.png", "--data-dir", "d", "--seed", "-7", "--test-scene", "--size", "800x600", "--quality", "dynamic"]);
        Assert.True(o.Headless);
        Assert.True(o.TestScene);
        Assert.Equal(300, o.Frames);
        Assert.Equal("/tmp/a b/s.png", o.ScreenshotPath);
        Assert.Equal("d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(RenderQuality.Dynamic, o.Quality);
        Assert.Equal(RenderQuality.Full, DesktopOptions.Parse([]).Quality);
        Assert.True(o.SizeGiven);
        // Counts raw tokens, not options: six options with a value make 12, and the two bare
        // switches make 14.
        Assert.Equal(14, o.Arguments.Length);

        var plain = DesktopOptions.Parse(["--pixel-scale", "2"]);
        Assert.Equal(2, plain.PixelScale);
        Assert.False(plain.SizeGiven); // the first window then fits the screen
    }

    [Fact]
    public void A_start_from_a_reminder_and_the_show_one_reminder_mode_are_read()
    {
        var opened = DesktopOptions.Parse(["--notification-data", "{\"delayTime\":600,\"title\":\"Back\"}"]);
        Assert.Equal("{\"delayTime\":600,\"title\":\"Back\"}", opened.NotificationData);
        Assert.Null(opened.ShowReminder);
        Assert.Equal(3, DesktopOptions.Parse(["--show-reminder", "3", "--data-dir", "d"]).ShowReminder);
    }

    /// <summary>
    /// Rows cover values that are absent, malformed, out of range or blank, an unknown option, and
    /// an option standing where a value belongs (--screenshot followed by --headless).
    /// </summary>
    [Theory]
    [InlineData("--show-reminder", "0")]
    [InlineData("--show-reminder", "two")]
    [InlineData("--notification-data")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed", "x")]
    [InlineData("--size", "800")]
    [InlineData("--size", "10x10")]
    [InlineData("--pixel-scale", "5")]
    [InlineData("--pixel-scale", "1.5")]
    [InlineData("--quality", "best")]
    [InlineData("--quality")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--fullscreen")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--data-dir", "/tmp/caf\uFFFD")] // bytes that were not UTF-8 arrive as replacement characters
    [InlineData("--data-dir", "/tmp/a\uD800b")]
    public void A_bad_option_is_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        // Each row puts the offending option first, so the message must name it.
        Assert.Contains(args[0], e.Message);
    }
}
