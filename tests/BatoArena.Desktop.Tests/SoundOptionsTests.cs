/*
 * Checks that DesktopOptions.Parse reads --no-sound and --startup together, leaves them false and
 * null when absent, and still sees --no-sound after another option's value.
 */
namespace BatoArena.Desktop.Tests;

public class SoundOptionsTests
{
    [Fact]
    public void No_sound_and_the_start_up_timing_are_read_from_the_command_line()
    {
        var o = DesktopOptions.Parse(new[] { "--no-sound", "--startup", "bare" });
        Assert.Equal((true, "bare"), (o.NoSound, o.Startup));
        Assert.Equal((false, null), (DesktopOptions.Parse(Array.Empty<string>()).NoSound, DesktopOptions.Parse(Array.Empty<string>()).Startup));
        Assert.True(DesktopOptions.Parse(new[] { "--bench", "5", "--no-sound" }).NoSound);
    }
}
