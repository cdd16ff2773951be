using System.Text.RegularExpressions;
using BatoArena.Desktop.Tools;

namespace BatoArena.Desktop.Tests;

[Collection("window")]
public class GalleryWindowTests
{
    [XvfbFact]
    public void The_gallery_shows_every_screen_at_both_sizes_and_none_is_blank()
    {
        using var data = new TempFolder("bato-gallery-");
        string dir = data.Path;
        // The gallery is about 60 MB of pictures: the folder goes when the test ends, passed or failed.
        var run = WindowRun.Run(TimeSpan.FromMinutes(4), "--gallery", dir);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        string index = File.ReadAllText(Path.Combine(dir, "index.html"));
        var all = Regex.Matches(index, "(?:src|href)=\"([^\"]+\\.png)\"").Select(m => m.Groups[1].Value).Distinct().ToList();
        // The balance report's pictures are shown too, from its own folder beside the screens.
        var report = all.Where(p => p.StartsWith(Gallery.ReportFolder + "/", StringComparison.Ordinal)).ToList();
        var pictures = all.Except(report).ToList();
        Assert.Contains(Gallery.ReportFolder + "/matrix-level-5.png", report);
        Assert.Contains(Gallery.ReportFolder + "/classes.png", report);
        Assert.True(File.Exists(Path.Combine(dir, Gallery.ReportFolder, "index.html")), "the report's page is missing");
        // The heat maps have colours all over (the report's own test looks at every picture of it).
        foreach (var file in report.Where(f => f.Contains("matrix", StringComparison.Ordinal) || f.Contains("classes", StringComparison.Ordinal)))
            Assert.True(Png.Read(Path.Combine(dir, file)).DistinctColours() > 40, $"{file} looks blank");
        // Every fighter owned and locked, the dialogs, each phase of a duel, the result, the arenas.
        foreach (var name in new[] { "menu-00-nyog-owned", "menu-18-taba-locked", "upgrade-box", "menu-refused-buy", "versus", "duel-pick",
                     "duel-strike", "duel-strike-critical", "duel-knockout", "badge-victory", "board-defeat", "arena-7" })
        {
            Assert.Contains(name + "-540x960.png", pictures);
            Assert.Contains(name + "-1080x1920.png", pictures);
            Assert.Contains(name + "-1280x720.png", pictures);
        }
        Assert.True(pictures.Count >= 180, $"only {pictures.Count} pictures");
        foreach (var file in pictures)
        {
            string path = Path.Combine(dir, file);
            Assert.True(File.Exists(path), file + " is missing");
            var png = Png.Read(path);
            var size = Regex.Match(file, @"-(\d+)x(\d+)\.png$");
            Assert.Equal((int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value)), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 40, $"{file} looks blank ({png.DistinctColours()} colours)");
        }
        // Each moment at twice the size is the same picture: compared block by block (8 x 8 pixels of the larger against
        // 4 x 4 of the smaller), only edges and letters round differently. A piece lost, or drawn into the window instead
        // of the picture (the atlas letting a page go in the middle of one did that: the victory badge and its dim were
        // missing at 1080 x 1920), differs over much of it.
        foreach (var small in pictures.Where(p => p.EndsWith("-540x960.png", StringComparison.Ordinal)))
        {
            var large = small.Replace("-540x960.png", "-1080x1920.png", StringComparison.Ordinal);
            int differing = DifferingBlocks(Png.Read(Path.Combine(dir, small)), Png.Read(Path.Combine(dir, large)), out int blocks);
            Assert.True(differing < blocks / 25, $"{small} and {large}: {differing} of {blocks} blocks differ");
        }
    }

    /// <summary>Blocks of 4 x 4 pixels of <paramref name="small"/> whose mean differs by more than 24 in a channel from the 8 x 8 of <paramref name="large"/>.</summary>
    private static int DifferingBlocks(Png small, Png large, out int blocks)
    {
        int differing = 0;
        blocks = 0;
        for (int by = 0; by + 4 <= small.Height; by += 4)
            for (int bx = 0; bx + 4 <= small.Width; bx += 4)
            {
                var a = Mean(small, bx, by, 4);
                var b = Mean(large, 2 * bx, 2 * by, 8);
                blocks++;
                if (Math.Abs(a.R - b.R) > 24 || Math.Abs(a.G - b.G) > 24 || Math.Abs(a.B - b.B) > 24) differing++;
            }
        return differing;
    }

    private static (int R, int G, int B) Mean(Png p, int x0, int y0, int side)
    {
        int r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + side; y++)
            for (int x = x0; x < x0 + side; x++)
            {
                var c = p.At(x, y);
                r += c.R; g += c.G; b += c.B;
            }
        int n = side * side;
        return (r / n, g / n, b / n);
    }
}
