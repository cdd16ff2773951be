namespace BatoArena.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptions.Parse(new[] { "--data-dir", "/tmp/x", "--seed", "-3", "--frames", "5", "--screenshot", "a.png", "--autoplay", "2", "--headless", "--speed", "2.5", "--size", "600x900", "--font", "f.ttf", "--bench", "9", "--offline", "--print-prefs" });
        Assert.Equal(("/tmp/x", -3, 5, "a.png", 2, true, 2.5f), (o.DataDir, o.Seed, o.Frames, o.Screenshot, o.Autoplay, o.Headless, o.Speed));
        Assert.Equal((600, 900, "f.ttf", 9, true, true), (o.Width, o.Height, o.Font, o.Bench, o.Offline, o.PrintPrefs));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--speed", "0")]
    [InlineData("--speed", "-1")]
    [InlineData("--size", "10x10")]
    [InlineData("--seed", "1.5")]
    [InlineData("--unknown", "x")]
    public void Wrong_values_are_refused_with_a_message(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { option, value }));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void An_option_without_its_value_is_refused() =>
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--data-dir" }));
}
