/*
 * Checks that the window's starting speed is the saved fast play setting, and that --speed wins
 * over it, even when it asks for the slower pace.
 */
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

public class FastPlayTests
{
    [Theory]
    [InlineData(new string[0], 1f, 1f)]
    [InlineData(new string[0], 2f, 2f)]
    [InlineData(new[] { "--speed", "4" }, 2f, 4f)]
    [InlineData(new[] { "--speed", "1" }, 2f, 1f)]
    public void The_window_runs_at_the_fast_play_setting_unless_speed_is_given(string[] args, float setting, float pace) =>
        Assert.Equal(pace, DesktopApp.StartSpeed(DesktopOptions.Parse(args), new GameSettings { Speed = setting }));
}
