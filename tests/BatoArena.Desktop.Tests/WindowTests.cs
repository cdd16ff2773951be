namespace BatoArena.Desktop.Tests;

[Collection("window")]
public class WindowTests
{
    [XvfbFact]
    public void The_window_shows_the_menu_of_a_fresh_game()
    {
        using var data = new TempFolder("bato-window-");
        string dir = data.Path;
        string shot = Path.Combine(dir, "menu.png");
        // Offline, so the name window of a first start does not cover the menu (the online tests look at that).
        var run = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--offline", "--frames", "20", "--screenshot", shot);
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
        using var data = new TempFolder("bato-window-");
        string dir = data.Path;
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

[Collection("window")]
public class BrowserWindowTests
{
    /// <summary>The figure area of the menu (the fighter stands above its name plate).</summary>
    private static long[] FigureHistogram(Png png)
    {
        var bins = new long[64];
        for (int y = 120; y < 420; y += 2)
            for (int x = 140; x < 400; x += 2)
            {
                var (r, g, b) = png.At(x, y);
                bins[(r >> 6) << 4 | (g >> 6) << 2 | (b >> 6)]++;
            }
        return bins;
    }

    private static double Difference(long[] a, long[] b)
    {
        double total = 0, diff = 0;
        for (int i = 0; i < a.Length; i++) { diff += Math.Abs(a[i] - b[i]); total += a[i] + b[i]; }
        return diff / total;
    }

    [XvfbFact]
    public void Paging_through_the_fighters_shows_different_figures()
    {
        var shots = new List<Png>();
        foreach (int steps in new[] { 0, 3, 9, 14 })
        {
            using var data = new TempFolder("bato-browse-");
            string dir = data.Path;
            string shot = Path.Combine(dir, "fighter.png");
            var args = new List<string> { "--data-dir", dir, "--offline", "--frames", (steps + 12).ToString(), "--screenshot", shot };
            for (int i = 0; i < steps; i++) { args.Add("--press"); args.Add("rightArrow"); }
            var run = WindowRun.Run(TimeSpan.FromMinutes(2), args.ToArray());
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            Assert.DoesNotContain("cannot be pressed", run.Output);
            shots.Add(Png.Read(shot));
        }
        var hist = shots.Select(FigureHistogram).ToList();
        for (int i = 0; i < hist.Count; i++)
            for (int j = i + 1; j < hist.Count; j++)
                Assert.True(Difference(hist[i], hist[j]) > 0.05, $"fighter pictures {i} and {j} look the same");
    }
}

[Collection("window")]
public class AutoplayWindowTests
{
    [XvfbFact]
    public void A_duel_played_by_autoplay_in_the_window_comes_back_to_the_menu()
    {
        using var data = new TempFolder("bato-autoplay-");
        string dir = data.Path;
        string shot = Path.Combine(dir, "after.png");
        var run = WindowRun.Run(TimeSpan.FromMinutes(3), "--data-dir", dir, "--seed", "5", "--autoplay", "1", "--speed", "8", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        var line = run.Output.Split('\n').Single(l => l.StartsWith("duel 1: ", StringComparison.Ordinal));
        Assert.Matches(@"^duel 1: (WIN |LOSS) in \d+ turns, coins \d+, rating [+-]\d+, .+ vs .+ level \d+$", line.TrimEnd());
        // Back on the menu: the duel's coins are in the wallet and the green battle control is there again.
        var printed = WindowRun.Run(TimeSpan.FromMinutes(1), "--data-dir", dir, "--print-prefs");
        Assert.Contains(printed.Output.Split('\n'), l => l.StartsWith("CurrentMoney=") && int.Parse(l["CurrentMoney=".Length..]) >= 5);
        Assert.Contains("1stBattle=1", printed.Output.Split('\n'));
        var png = Png.Read(shot);
        var (r, g, b) = png.At(270, 960 - 170);
        Assert.True(g > 150 && g > r + 40 && g > b + 40, $"expected the menu's battle button, found ({r},{g},{b})");
    }
}

[Collection("window")]
public class AtlasWindowTests
{
    /// <summary>A frame of a fresh game on a fixed clock, so that the same frame shows the same moment in every run.</summary>
    private static Png Shot(int frames, bool direct, params string[] presses) => ShotAt(null, frames, direct, presses);

    /// <summary>The same in a window of the given size (WxH), or the default one.</summary>
    private static Png ShotAt(string? size, int frames, bool direct, params string[] presses)
    {
        using var data = new TempFolder("bato-cache-");
        string dir = data.Path;
        string shot = Path.Combine(dir, "frame.png");
        // Offline: whether a first start's name window is up at a frame would depend on the sign-in's speed.
        var args = new List<string> { "--data-dir", dir, "--offline", "--seed", "3", "--fixed-step", "--frames", frames.ToString(), "--screenshot", shot };
        foreach (var p in presses) { args.Add("--press"); args.Add(p); }
        if (direct) args.Add("--draw-direct");
        if (size != null) { args.Add("--size"); args.Add(size); }
        var run = WindowRun.Run(TimeSpan.FromMinutes(2), args.ToArray());
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        return Png.Read(shot);
    }

    /// <summary>
    /// Pixels that differ by more than <paramref name="by"/> in a channel, outside an optional box that is left out.
    /// Each pixel is taken with its neighbours two pixels round, so an edge smoothed in one picture and drawn straight
    /// in the other (baked art is drawn twice as large and averaged down, shapes drawn each frame are not) does not
    /// count; a wrong, stale or misplaced picture does.
    /// </summary>
    private static int Differing(Png a, Png b, int by = 26, (int X0, int Y0, int X1, int Y1)? outside = null)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int y = 2; y < a.Height - 2; y++)
            for (int x = 2; x < a.Width - 2; x++)
            {
                if (outside is var (x0, y0, x1, y1) && x >= x0 && x < x1 && y >= y0 && y < y1) continue;
                var (r1, g1, b1) = Around(a, x, y);
                var (r2, g2, b2) = Around(b, x, y);
                if (Math.Abs(r1 - r2) > by || Math.Abs(g1 - g2) > by || Math.Abs(b1 - b2) > by) differing++;
            }
        return differing;
    }

    private static (int R, int G, int B) Around(Png p, int x, int y)
    {
        int r = 0, g = 0, b = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = p.At(x + dx, y + dy);
                r += c.R; g += c.G; b += c.B;
            }
        return (r / 25, g / 25, b / 25);
    }

    [XvfbTheory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(240)]
    public void The_atlas_draws_the_same_menu_as_drawing_every_shape_afresh(int frame)
    {
        var baked = Shot(frame, direct: false);
        var direct = Shot(frame, direct: true);
        // Only the soft edges of the figure may round a little differently through its sprite.
        int differing = Differing(baked, direct);
        Assert.True(differing < baked.Width * baked.Height / 200, $"frame {frame}: {differing} pixels differ");
    }

    [XvfbTheory]
    [InlineData(90)]
    [InlineData(420)]
    public void The_atlas_draws_the_same_versus_screen_and_duel_as_drawing_afresh(int frame)
    {
        var baked = Shot(frame, direct: false, "battleButton");
        var direct = Shot(frame, direct: true, "battleButton");
        // Two figures now, each with its soft edges.
        int differing = Differing(baked, direct);
        Assert.True(differing < 2 * baked.Width * baked.Height / 200, $"frame {frame}: {differing} pixels differ");
    }

    [XvfbFact]
    public void A_fighter_whose_frames_were_let_go_draws_the_same_when_shown_again()
    {
        // The menu pages two fighters on and back, three seconds on each: each figure undrawn for longer than the sprite
        // cache keeps one has its frames let go while the next makes its own, and the first one, shown again, is drawn
        // anew and must look as drawn afresh (a frame forgotten but drawn from its freed texture would not).
        var presses = new[] { "rightArrow@1", "rightArrow@4", "leftArrow@7", "leftArrow@7.5" };
        var baked = Shot(540, direct: false, presses);
        var direct = Shot(540, direct: true, presses);
        int differing = Differing(baked, direct);
        Assert.True(differing < baked.Width * baked.Height / 200, $"{differing} pixels differ");
    }

    [XvfbTheory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_atlas_draws_the_same_duel_in_every_arena_as_drawing_afresh(int arena)
    {
        // The arena is chosen in the menu, then a duel starts in it: its still picture is kept, its motion drawn over.
        var presses = new List<string> { "bgIcon" };
        presses.AddRange(Enumerable.Repeat("rightArrow_forBG", arena));
        presses.Add("bgClose");
        presses.Add("battleButton");
        var baked = Shot(420, direct: false, presses.ToArray());
        var direct = Shot(420, direct: true, presses.ToArray());
        // Two figures with their soft edges, and the arena's long still edges (curtains, roofs, the stage), smoothed
        // when baked and drawn straight as shapes; a stale or misplaced part would differ over far more.
        int differing = Differing(baked, direct);
        Assert.True(differing < 3 * baked.Width * baked.Height / 200, $"arena {arena}: {differing} pixels differ");
    }

    [XvfbTheory]
    // The settings panel up and standing still: what lies behind its dim is one picture.
    [InlineData("settingButton")]
    // The advertisements turned off under the panel: the banner behind the dim goes, and the picture with it.
    [InlineData("settingButton", "settingAds@2")]
    // The panel's own text changed while it stood still (held whole in the picture): it shows the new volume.
    [InlineData("settingButton", "settingMusicDown@2")]
    // The panel closed: the menu is drawn again as it is, not over the picture.
    [InlineData("settingButton", "settingBoardClose@2")]
    // Closed and opened again over the menu as it is then.
    [InlineData("settingButton", "settingAds@1.5", "settingBoardClose@2", "settingButton@2.5")]
    public void What_lies_behind_a_dialog_shows_as_it_is_now(params string[] presses)
    {
        var held = Shot(240, direct: false, presses);
        var direct = Shot(240, direct: true, presses);
        int differing = Differing(held, direct);
        Assert.True(differing < held.Width * held.Height / 200, $"{string.Join(" ", presses)}: {differing} pixels differ");
    }

    [XvfbFact]
    public void The_atlas_draws_the_same_side_fills_of_a_wide_climb_as_drawing_afresh()
    {
        // The climb hides the arena in the middle, so its still picture is first baked for the side fills, under their
        // clip: the clip must not cut the piece (it did, and the sides showed the climb's bars on black).
        var baked = ShotAt("1280x720", 200, direct: false, "startButton");
        var direct = ShotAt("1280x720", 200, direct: true, "startButton");
        int differing = Differing(baked, direct);
        Assert.True(differing < baked.Width * baked.Height / 200, $"{differing} pixels differ");
    }

    [XvfbFact]
    public void A_wide_duel_meets_its_side_fills_without_a_seam()
    {
        // At 1280 x 720 the canvas is 405 pixels wide: centred, its edges would fall half way through a pixel, and the
        // two half-covered edges (the canvas's and its mirror's) showed the bars between them as a dark line.
        var shot = ShotAt("1280x720", 200, direct: false, "battleButton");
        foreach (int edge in new[] { 437, 438, 842, 843 })
        {
            int darker = 0;
            for (int y = 0; y < shot.Height; y++)
            {
                int Sum(int x) { var (r, g, b) = shot.At(x, y); return r + g + b; }
                if (Sum(edge) < Math.Min(Sum(edge - 2), Sum(edge + 2)) - 30) darker++;
            }
            Assert.True(darker < shot.Height / 20, $"column {edge} is darker than both its neighbours in {darker} rows");
        }
    }

    [XvfbFact]
    public void Under_a_dialogs_dim_the_menu_and_its_fighter_stand_still()
    {
        // The upgrade box's dim covers the window: the rays, the stars, the buttons' own motion and the fighter's
        // idling stand still under it, so two moments match everywhere but in the house ad, which lies over the dim.
        var early = Shot(90, direct: false, "upgradeButton");
        var later = Shot(240, direct: false, "upgradeButton");
        int moved = Differing(early, later, by: 3, outside: (0, 880, 540, 960));
        Assert.True(moved < 50, $"{moved} pixels changed under the dim between frames 90 and 240");
    }

    [XvfbFact]
    public void The_menu_backdrop_moves_in_the_window()
    {
        // The rays turn and the stars twinkle: two moments differ well outside the fighter and its pedestal.
        var early = Shot(30, direct: false);
        var later = Shot(240, direct: false);
        int moved = Differing(early, later, by: 3, outside: (130, 110, 410, 440));
        Assert.True(moved > 5_000, $"only {moved} pixels of the backdrop changed between frames 30 and 240");
    }
}
