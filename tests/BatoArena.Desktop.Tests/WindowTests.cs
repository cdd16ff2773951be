namespace BatoArena.Desktop.Tests;

[Collection("window")]
public class WindowTests
{
    private static string NewDataDir() => Directory.CreateTempSubdirectory("bato-window-").FullName;

    [XvfbFact]
    public void The_window_shows_the_menu_of_a_fresh_game()
    {
        string dir = NewDataDir();
        string shot = Path.Combine(dir, "menu.png");
        var run = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--frames", "20", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + run.Output);
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A drawn menu, not one flat colour: backdrop, figure, panels and texts give many colours.
        Assert.True(png.DistinctColours() > 60, $"only {png.DistinctColours()} colours");
        // The green battle control sits near the bottom centre.
        var (r, g, b) = png.At(270, 960 - 170);
        Assert.True(g > 150 && g > r + 40 && g > b + 40, $"expected the green battle button, found ({r},{g},{b})");
        Assert.Contains("Screenshot saved", run.Output);
    }

    [XvfbFact]
    public void Print_prefs_lists_the_saved_keys_sorted()
    {
        string dir = NewDataDir();
        var run = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--frames", "2");
        Assert.Equal(0, run.ExitCode);
        var printed = WindowRun.Run(TimeSpan.FromMinutes(1), "--data-dir", dir, "--print-prefs");
        var lines = printed.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("nyog_character=1", lines);
        Assert.Contains("yourLevel=1", lines);
        Assert.Contains("taba_stats=1", lines);
        var keys = lines.Select(l => l.Split('=')[0]).ToList();
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
    }
}

[CollectionDefinition("window", DisableParallelization = true)]
public class WindowCollection { }
