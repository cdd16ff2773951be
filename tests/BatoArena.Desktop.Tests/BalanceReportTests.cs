/*
 * Runs the desktop executable headless with --report and checks what it leaves behind: PNG
 * figures, CSV tables and index.html. Report starts the process and insists on exit code 0; the
 * tests then read the folder they named and compare it with the printed output. AssertDrawn judges
 * a picture from sampled pixels, and Csvs loads a folder's tables so that two runs can be
 * compared. The last theory starts no process and calls DesktopOptions.Parse directly. The
 * "window" collection keeps xUnit from running these tests in parallel with other classes of that
 * collection.
 */
using System.Text.RegularExpressions;
using BatoArena.Characters;
using BatoArena.Testing;

namespace BatoArena.Desktop.Tests;

/// <summary>--report: the balance report's pictures, their CSVs and page, made by the real executable.</summary>
[Collection("window")]
public class BalanceReportTests
{
    /// <summary>
    /// Base names shared by a figure's .png, its .csv and its entry in index.html, so renaming a
    /// figure in the report means renaming it here.
    /// </summary>
    private static readonly string[] DuelFigures = { "matrix-level-1", "matrix-level-5", "matrix-level-10", "classes", "turns", "damage", "fighters", "progression" };

    /// <summary>
    /// Returns the finished run for tests that also read its output. A non-zero exit fails here
    /// with both output streams as the message, before a test looks for files that were not
    /// written.
    /// </summary>
    private static WindowRun.Result Report(string dir, params string[] more)
    {
        var args = new List<string> { "--headless", "--report", dir };
        args.AddRange(more);
        var run = WindowRun.Headless(args.ToArray());
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        return run;
    }

    /// <summary>A picture with something drawn on it: many colours, and not one colour over most of it.</summary>
    private static void AssertDrawn(string path)
    {
        var png = Png.Read(path);
        Assert.True(png.Width >= 600 && png.Height >= 400, $"{path} is {png.Width}x{png.Height}");
        var counts = new Dictionary<int, int>();
        // Every third pixel each way is enough: a 600x400 picture gives 200 x 134 = 26,800 samples
        // instead of 240,000.
        for (int y = 0; y < png.Height; y += 3)
            for (int x = 0; x < png.Width; x += 3)
            {
                var (r, g, b) = png.At(x, y);
                // Packs the three channels into one number, so that two samples share a count
                // exactly when their colours are equal.
                int key = r << 16 | g << 8 | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        int total = counts.Values.Sum();
        Assert.True(counts.Count > 40, $"{path} has only {counts.Count} colours");
        // With 26,800 samples, a background of 24,120 or more fails, which catches a picture with
        // a frame and labels but hardly any content.
        Assert.True(counts.Values.Max() < total * 0.9, $"{path} is nearly all one colour");
    }

    /// <summary>
    /// Keyed by file name without the folder, so that reports written to different folders can
    /// compare equal.
    /// </summary>
    private static Dictionary<string, string> Csvs(string dir) =>
        Directory.GetFiles(dir, "*.csv").ToDictionary(p => Path.GetFileName(p), File.ReadAllText);

    [Fact]
    public void A_small_report_has_every_picture_drawn_a_csv_beside_each_and_a_page_that_shows_them()
    {
        using var folder = new TempFolder("bato-report-");
        // The test does not create this subfolder, so the run has to do it.
        string dir = Path.Combine(folder.Path, "report");
        var run = Report(dir, "--autoplay", "400", "--seed", "3");

        string page = File.ReadAllText(Path.Combine(dir, "index.html"));
        foreach (var figure in DuelFigures)
        {
            AssertDrawn(Path.Combine(dir, figure + ".png"));
            Assert.True(File.Exists(Path.Combine(dir, figure + ".csv")), figure + ".csv is missing");
            // Each picture on the page, with its line on what it says and its figures.
            Assert.Matches($"<img src=\"{figure}.png\"[^>]*><figcaption>[^<]{{30,}}<a href=\"{figure}.csv\">", page);
        }
        Assert.Contains($"report: {Path.Combine(dir, "index.html")}", run.Output);

        // Every duel of the report is in its lines, and a level band holds a third of them.
        var duels = File.ReadAllLines(Path.Combine(dir, "matrix-level-5.csv")).Skip(1).Sum(l => int.Parse(l.Split(',')[4]));
        // Integer division gives 133, so the band must hold 114 to 152 of the 400 duels. The sum
        // is over the fifth column of each row after the header.
        Assert.InRange(duels, 400 / 3 - 19, 400 / 3 + 19);
        // One row for each ordered pair of fighters, a fighter against itself included, plus the
        // header. A pair that never met must still have its row.
        Assert.Equal(Roster.Count * Roster.Count + 1, File.ReadAllLines(Path.Combine(dir, "matrix-level-1.csv")).Length);
    }

    [Fact]
    public void The_class_table_the_run_prints_and_the_class_csv_agree()
    {
        using var folder = new TempFolder("bato-report-classes-");
        string dir = Path.Combine(folder.Path, "report");
        var run = Report(dir, "--autoplay", "300", "--seed", "8");

        var printed = new Dictionary<(string, string), (int Wins, int Duels)>();
        // Column order of the printed table: the cell at index o is read as the row's class
        // against classes[o].
        string[] classes = { "Tank", "Fighter", "Mage" };
        foreach (var line in run.Output.Split('\n'))
        {
            var m = Regex.Match(line, @"^\s+(Tank|Fighter|Mage)\s+(.*)$");
            if (!m.Success) continue;
            // A cell is wins/duels, or a dash where no duel was fought: "12/30" becomes (12, 30)
            // and "-" becomes (0, 0).
            var cells = Regex.Matches(m.Groups[2].Value, @"(\d+)/(\d+)|(?<none>-)");
            Assert.Equal(3, cells.Count);
            for (int o = 0; o < 3; o++)
                printed[(m.Groups[1].Value, classes[o])] = cells[o].Groups["none"].Success ? (0, 0) : (int.Parse(cells[o].Groups[1].Value), int.Parse(cells[o].Groups[2].Value));
        }
        Assert.Equal(9, printed.Count);
        var rows = File.ReadAllLines(Path.Combine(dir, "classes.csv")).Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(9, rows.Count);
        // The CSV has duels in column 2 and wins in column 3, so they are swapped to match the
        // printed (Wins, Duels) pair.
        foreach (var r in rows) Assert.Equal(printed[(r[0], r[1])], (int.Parse(r[3]), int.Parse(r[2])));
        // The nine cells together account for all 300 duels, so none is dropped or counted twice
        // between classes.
        Assert.Equal(300, rows.Sum(r => int.Parse(r[2])));
        Assert.Matches(@"duels 300, won \d+, lost \d+", run.Output);
    }

    [Fact]
    public void The_same_seed_gives_the_same_report_whatever_the_number_of_threads()
    {
        using var folder = new TempFolder("bato-report-same-");
        string one = Path.Combine(folder.Path, "one"), many = Path.Combine(folder.Path, "many"), other = Path.Combine(folder.Path, "other");
        // One run is held to a single thread and the next keeps the default, so a result that
        // depended on scheduling would show as a difference.
        var a = Report(one, "--autoplay", "200", "--seed", "5", "--parallel", "1");
        var b = Report(many, "--autoplay", "200", "--seed", "5");
        Report(other, "--autoplay", "200", "--seed", "6");

        Assert.Equal(Csvs(one), Csvs(many));
        // Only the duel lines are compared, because the output also names the report's path, which
        // differs between the two folders.
        string Lines(string output) => string.Join("\n", output.Split('\n').Where(l => l.StartsWith("duel ", StringComparison.Ordinal)));
        Assert.Equal(Lines(a.Output), Lines(b.Output));
        // Guards against a seed that is ignored, which would let the equalities above pass for the
        // wrong reason.
        Assert.NotEqual(Csvs(one)["matrix-level-1.csv"], Csvs(other)["matrix-level-1.csv"]);
    }

    [Fact]
    public void A_climb_report_shows_the_scores_and_where_the_climbs_end()
    {
        using var folder = new TempFolder("bato-report-climb-");
        string dir = Path.Combine(folder.Path, "climbs");
        Report(dir, "--autoplay-climb", "12", "--seed", "3");
        AssertDrawn(Path.Combine(dir, "scores.png"));
        AssertDrawn(Path.Combine(dir, "ends.png"));
        var climbs = File.ReadAllLines(Path.Combine(dir, "climbs.csv")).Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(12, climbs.Count);
        // A climb that crashed names what it crashed into; one that fell says so.
        Assert.All(climbs, c => Assert.True(c[5] == "fell" ? c[6] == "fall" : c[6] != "fall", string.Join(",", c)));
        var ends = File.ReadAllLines(Path.Combine(dir, "ends.csv")).Skip(1).Select(l => l.Split(',')).ToList();
        // Column 1 counts the climbs that ended at each place; the counts must add up to the 12
        // climbs played.
        Assert.Equal(12, ends.Sum(e => int.Parse(e[1])));
        Assert.Contains("scores.png", File.ReadAllText(Path.Combine(dir, "index.html")));
    }

    [Theory]
    [InlineData("--headless --report r", "--report is made from --autoplay N")]
    [InlineData("--headless --autoplay 5 --report r --data-dir d", "--report plays its games in memory")]
    [InlineData("--autoplay 5 --report r", "--report does not go with the window")]
    public void A_report_without_duels_to_make_it_from_is_refused(string line, string says)
    {
        // The line is split at single spaces, so no argument in the cases above may contain one.
        // Assert.Throws accepts exactly ArgumentException, not a derived type.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(line.Split(' ')));
        Assert.Contains(says, e.Message);
    }
}
