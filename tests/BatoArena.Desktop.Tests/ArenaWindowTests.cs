/*
 * Runs the game in a real window through WindowRun and judges it from outside, by exit code,
 * printed output, screenshot and settings file. Data goes to a temporary folder, so no run depends
 * on a player's own settings. Both classes belong to the "window" collection, which keeps xUnit
 * from running them at the same time.
 */
namespace BatoArena.Desktop.Tests;

[Collection("window")]
public class ArenaWindowTests
{
    [XvfbFact]
    public void The_chosen_arena_keeps_moving_in_the_window()
    {
        // A new folder for each shot gives both runs the same start, so they differ only in the
        // number of frames. The picture is read before the folder is disposed.
        Png Shot(int frames)
        {
            using var data = new TempFolder("bato-arena-");
            string dir = data.Path;
            string shot = Path.Combine(dir, "arena.png");
            var args = new List<string> { "--data-dir", dir, "--offline", "--frames", frames.ToString(), "--screenshot", shot, "--press", "bgIcon" };
            // Four steps forward: SANTA'S VILLAGE, where the snow falls.
            for (int i = 0; i < 4; i++) { args.Add("--press"); args.Add("rightArrow_forBG"); }
            var run = WindowRun.Run(TimeSpan.FromMinutes(2), args.ToArray());
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            // A press that failed could leave the shots on another arena, so its message fails the
            // test here.
            Assert.DoesNotContain("cannot be pressed", run.Output);
            return Png.Read(shot);
        }
        var early = Shot(20);
        var later = Shot(80);
        // The chooser's picture of the arena, in the middle of the 540 x 960 window.
        int changed = 0;
        // Every second pixel both ways gives 240 x 170 = 40800 samples.
        for (int y = 200; y < 680; y += 2)
            for (int x = 100; x < 440; x += 2)
            {
                var (r1, g1, b1) = early.At(x, y);
                var (r2, g2, b2) = later.At(x, y);
                // The three channel differences are summed: 20 in each makes 60 and does not
                // count, 21 in each makes 63 and does.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
            }
        Assert.True(changed > 100, $"only {changed} sampled pixels of the arena changed in a second");
    }
}

[Collection("window")]
public class SettingsWindowTests
{
    [XvfbFact]
    public void Fullscreen_from_the_settings_board_fills_the_screen_and_is_kept_for_the_next_start()
    {
        using var data = new TempFolder("bato-fullscreen-");
        string dir = data.Path;
        string shot = Path.Combine(dir, "full.png");
        var run = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--offline", "--frames", "20", "--screenshot", shot,
            "--press", "settingButton", "--press", "settingFullscreen");
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        var png = Png.Read(shot);
        Assert.Equal((1280, 1024), (png.Width, png.Height)); // the virtual screen, not the 540 x 960 window
        Assert.Contains("\"fullscreen\": true", File.ReadAllText(Path.Combine(dir, "settings.json")));

        // This run presses nothing and reuses the folder, so the full width can only come from the
        // saved setting.
        string again = Path.Combine(dir, "again.png");
        run = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--offline", "--frames", "5", "--screenshot", again);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Equal(1280, Png.Read(again).Width);
    }
}
